/*
 * Plays an episode without a window and turns the way it finished into an exit code. Run sets up
 * logging, checks the font and opens the stage, then Play builds the host with its scenes and
 * alternates driver and host frame by frame until the driver stops running. Outcome then maps the
 * driver's final state to a code. Story events go to the output writer, errors and warnings to the
 * error writer, and the finally blocks release the log sink and the world on early returns too.
 */
using Storyloom.Desktop.Scenes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Player;
using Storyloom.Shell;

namespace Storyloom.Desktop.Play;

/// <summary>Plays one episode on the headless host for `storyloom play`.</summary>
internal static class PlaySession
{
    public static int Run(PlayRequest request, AppSettings settings, TextWriter output, TextWriter error)
    {
        var errors = new WriterLogSink(error, LogLevel.Warning);
        // Added before the font and stage are touched, so that warnings logged while they load
        // reach the error writer.
        Log.AddSink(errors);
        try
        {
            try
            {
                // The result is dropped: the call is made for its exceptions, so a missing or
                // broken font ends the run with its own code before the stage is opened.
                FontLibrary.Get(settings["Font"]);
            }
            catch (Exception ex) when (ex is FontNotFoundException or FontLoadException)
            {
                error.WriteLine("error: " + ex.Message);
                return Cli.ExitCodes.NoFont;
            }

            var (stage, problem) = PlayStage.Open(request, settings, !string.IsNullOrWhiteSpace(settings["DataDir"]));
            if (stage is null)
            {
                error.WriteLine("error: " + problem);
                return 1;
            }

            using (stage)
            {
                return Play(stage, settings, output, error);
            }
        }
        finally
        {
            // The sink is registered globally, so it must come off however the run ends, or it
            // would go on writing to this run's error writer.
            Log.RemoveSink(errors);
            errors.WriteSummary();
            output.Flush();
        }
    }

    private static int Play(PlayStage stage, AppSettings settings, TextWriter output, TextWriter error)
    {
        var events = new PlayEventWriter(output);
        var driver = new EpisodeDriver(events, stage.Request.Choices, stage.Request.MaxSteps);
        // The episode scene's setup is a lambda, so the stage and driver are joined when that
        // scene is built, not here.
        var registry = new SceneRegistry()
            .Register(Manager_Episode.LobbyScene, "lobby (placeholder)", LobbyPlaceholderScene.Build)
            .Register(EpisodeScreen.SceneIndex, "episode", scene => EpisodeScreen.Build(scene, stage.ScreenSetup(driver)));
        var device = DeviceInfo.Detect(stage.Store._GetUserId(), settings["Language"]);
        var host = new HeadlessHost(new WorldOptions
        {
            Scenes = registry,
            Font = settings["Font"],
        }, device: device);
        try
        {
            // Has to succeed before the episode scene is loaded; on false the run ends with no
            // scene opened.
            if (!stage.PrepareAppState(host.World.Resources, device.SystemLanguage, (int)host.ScreenSize.X, (int)host.ScreenSize.Y))
            {
                error.WriteLine("error: the packaged series cannot be built (see the log above)");
                return 1;
            }

            host.World.Scenes.Load(EpisodeScreen.SceneIndex);
            if (stage.Request.Preview && !StartPreview(host, stage))
            {
                error.WriteLine("error: the episode text cannot be loaded (see the log above)");
                return 1;
            }

            var input = new HeadlessDriverInput(host);
            // The driver acts first and the host then advances one frame, so each input is in
            // place before the frame that handles it. Nothing here counts frames: the loop ends
            // only when the driver leaves the Running state.
            while (driver.State == DriverState.Running)
            {
                driver.BeforeFrame(host.World, input);
                host.Step();
            }

            return Outcome(driver, events, error);
        }
        finally
        {
            host.World.Shutdown();
        }
    }

    /// <summary>A preview screen loads nothing by itself: hand it the episode text.</summary>
    private static bool StartPreview(HeadlessHost host, PlayStage stage)
    {
        // One frame runs after the scene load before the screen instance is read.
        host.Step();
        var screen = Manager_Episode.instance;
        // If there is no series info the whole chain yields null, and the resource name is then
        // built with rank 0.
        var info = Variables.serieInfo?.D_Season[Variables.idCurrentSeason].D_Episode[Variables.idCurrentEpisode];
        var name = Manager_Episode.EpisodeResourceName(info?.episodeRank ?? 0, Variables.user?.language);
        if (screen is null || stage.Source.LoadEpisodeText(host.World, name) is not { } xml)
        {
            return false;
        }

        // The parse is started as a routine on the screen, and the frames stepped by Play's loop
        // follow it.
        screen.StartRoutine(screen.ParseXml(xml));
        return true;
    }

    /// <summary>
    /// Meant for a driver that has left the Running state; a driver still running would be reported
    /// as stopped.
    /// </summary>
    internal static int Outcome(EpisodeDriver driver, PlayEventWriter events, TextWriter error)
    {
        switch (driver.State)
        {
            case DriverState.Ended or DriverState.DeadEnd:
                return 0;
            case DriverState.BadChoice:
                error.WriteLine("error: " + driver.Problem);
                return Cli.ExitCodes.Usage;
            default:
                events.Stopped();
                // The driver's own explanation is preferred; without one, the step limit is given
                // as the reason.
                if (driver.Problem is { } problem)
                {
                    error.WriteLine("stopped: " + problem);
                }
                else
                {
                    error.WriteLine($"stopped: the story needed more than {driver.Steps} taps and picks");
                }

                return Cli.ExitCodes.Stopped;
        }
    }
}
