using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Authoring;

/// <summary>
/// The ground a played episode stands on: its data folder (a throw-away one for an episode file when
/// no data folder was given), the save store there, the log, and the app state prepared as the
/// lobby would have left it. Disposing it ends the store and removes a throw-away folder.
/// </summary>
internal sealed class PlayStage : IDisposable
{
    private readonly bool _throwAway;
    private readonly FileLogSink? _logFile;

    private PlayStage(PlayRequest request, string dataFolder, bool throwAway, Manager_Save store, bool logToDataFolder)
    {
        Request = request;
        DataFolder = dataFolder;
        _throwAway = throwAway;
        Store = store;
        Source = new EpisodeSource(request.EpisodeFile, request.StatisticsFile, request.ContentFolder);
        if (!throwAway && logToDataFolder)
        {
            _logFile = new FileLogSink(Path.Combine(dataFolder, "storyloom.log"));
            Log.AddSink(_logFile);
        }
    }

    public PlayRequest Request { get; }

    public string DataFolder { get; }

    public Manager_Save Store { get; }

    public EpisodeSource Source { get; }

    /// <summary>Makes the data folder and the save store, or says why not.</summary>
    /// <param name="logToDataFolder">Write the log to the data folder's storyloom.log (the window does that itself).</param>
    public static (PlayStage? Stage, string? Problem) Open(PlayRequest request, AppSettings settings, bool dataFolderGiven, bool logToDataFolder = true)
    {
        var throwAway = request.EpisodeFile is not null && !dataFolderGiven;
        var folder = throwAway ? Directory.CreateTempSubdirectory("storyloom-play-").FullName : settings.DataFolder;

        // Made here, before anything is written in it, so a new data folder is the user's alone from the
        // start. One that cannot be made is told by the saves that fail in it.
        try
        {
            PrivateFiles.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot make the data folder {folder}: {e.Message}");
        }

        var store = new Manager_Save(folder, settings.ResolveDeviceId(folder), settings);
        if (store.IsDiscarded)
        {
            if (throwAway)
            {
                Directory.Delete(folder, recursive: true);
            }

            return (null, "another save store is already open in this process");
        }

        return (new PlayStage(request, folder, throwAway, store, logToDataFolder), null);
    }

    /// <summary>Prepares user, localisation, series and current ids; false (logged) when the series cannot be built.</summary>
    public bool PrepareAppState(ResourceStore resources, string systemLanguage, int screenWidth, int screenHeight)
    {
        Variables.screenRatio = Variables.GetAspectRatio(screenWidth, screenHeight);
        if (Request.EpisodeFile is not null)
        {
            // A lone file carries no title: the screens show none rather than its file name.
            EpisodeSession.PrepareFile(Store, resources, "", Request.Language, systemLanguage);
            return true;
        }

        return EpisodeSession.PrepareSeries(Store, resources, Request.Language, systemLanguage);
    }

    /// <summary>The episode screen's setup for this request.</summary>
    public EpisodeScreenSetup ScreenSetup(IEpisodeObserver observer) => new()
    {
        Mode = Request.Preview ? Manager_Episode.PreviewMode : Manager_Episode.ModeResources,
        Source = Source,
        Observer = observer,
        ExpressionOptions = Storyloom.JsExpr.JsOptions.Quiet,
        DeferSaves = true,
    };

    public void Dispose()
    {
        Store.Destroy();
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
        }

        if (_throwAway)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A folder in the temporary area that outlives a run costs nothing.
            }
        }
    }
}
