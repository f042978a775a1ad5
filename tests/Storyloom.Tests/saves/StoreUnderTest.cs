using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Saves;

/// <summary>
/// A live save store on a fresh data folder, with the app state cleared before and after; tests
/// using it belong to the app-state collection.
/// </summary>
internal sealed class StoreUnderTest : IDisposable
{
    private readonly SaveTestFolder _folder = new();

    public StoreUnderTest(AppSettings? settings = null)
    {
        ResetAppState();
        Store = Open(SaveTestFolder.Password, settings);
    }

    public Manager_Save Store { get; private set; }

    public string Root => _folder.Root;

    /// <summary>The facility on the same folder and password, to look at the files directly.</summary>
    public SaveFileStore Files => _folder.Store;

    public string Full(string relativePath) => _folder.Full(relativePath);

    /// <summary>Ends the live store and opens another on the same folder, as a later run of the app does.</summary>
    public Manager_Save Reopen(string password = SaveTestFolder.Password)
    {
        Store.Destroy();
        Store = Open(password, null);
        return Store;
    }

    public void Dispose()
    {
        Store.Destroy();
        ResetAppState();
        _folder.Dispose();
    }

    private Manager_Save Open(string password, AppSettings? settings)
    {
        Manager_Save.instance?.Destroy();
        return new Manager_Save(Root, password, settings);
    }

    private static void ResetAppState()
    {
        Variables.user = null;
        Variables.serieInfo = null;
        Variables.serieJson = null;
        Variables.episode = null;
        Variables.idCurrentSerie = 0;
        Variables.idCurrentSeason = 0;
        Variables.idCurrentEpisode = 0;
        Variables.isAReplay = false;
        Variables.choicesPercent = null;
    }
}
