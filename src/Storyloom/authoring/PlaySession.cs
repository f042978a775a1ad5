/*
 * Plays one episode without a window and turns the way it came out into a `PlayOutcome`. `Run`
 * checks the font and opens the stage, then `Play` builds the driver, the scenes and the host, and
 * alternates driver and frame until the driver leaves its running state. Save failures that arrive
 * late are handed to the driver before `Outcome` reads its state, so they can still change the
 * result. Steps go to the observer, while reasons for failing go to the error writer. Log sink,
 * stage and world are each released on every way out.
 */
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Player;
using Storyloom.Shell;

namespace Storyloom.Authoring;

/// <summary>Plays one episode on the headless host, one JSON line per step on the output (`storyloom play`).</summary>
internal static class PlaySession
{
    /// <summary>
    /// The event writer is both the observer and the source of the `stopped` callback, so a play
    /// that stops on its way also gets its own JSON line. With no reader, the driver has the
    /// request's `Choices` to go by.
    /// </summary>
    public static PlayOutcome Run(PlayRequest request, AppSettings settings, TextWriter output, TextWriter error)
    {
        var events = new PlayEventWriter(output);
        return Run(request, settings, events, null, events.Stopped, output, error);
    }

    /// <summary>Plays with <paramref name="observer"/> hearing every step and, when given, <paramref name="reader"/> deciding them.</summary>
    /// <param name="stopped">Told when the story stopped on its way (a step limit, a stall).</param>
    public static PlayOutcome Run(PlayRequest request, AppSettings settings, IEpisodeObserver observer, IReaderTurns? reader, Action stopped, TextWriter output, TextWriter error)
    {
        // Added before the font and stage are tried, so warnings logged while they open reach the
        // error writer too.
        var errors = new WriterLogSink(error, LogLevel.Warning);
        Log.AddSink(errors);
        try
        {
            try
            {
                // The result is dropped: the call is here to make a missing or unreadable font
                // fail now, as `NoFont`, before a stage or host exists.
                FontLibrary.Get(settings.Font);
            }
            catch (Exception ex) when (ex is FontNotFoundException or FontLoadException)
            {
                error.WriteLine("error: " + ex.Message);
                return PlayOutcome.NoFont;
            }

            var (stage, problem) = PlayStage.Open(request, settings, settings.DataFolderGiven);
            if (stage is null)
            {
                error.WriteLine("error: " + problem);
                return PlayOutcome.CannotStart;
            }

            // `Play` shuts the world down in its own `finally`, so the stage is disposed only
            // after the world that used it.
            using (stage)
            {
                return Play(stage, settings, observer, reader, stopped, error);
            }
        }
        finally
        {
            // The sink is removed first, so nothing is logged to it after its summary, and a later
            // play in the same process does not write to this one's error writer.
            Log.RemoveSink(errors);
            errors.WriteSummary();
            output.Flush();
        }
    }

    private static PlayOutcome Play(PlayStage stage, AppSettings settings, IEpisodeObserver observer, IReaderTurns? reader, Action stopped, TextWriter error)
    {
        // The driver comes first because the episode scene is set up around it.
        var driver = new EpisodeDriver(observer, stage.Request.Choices, stage.Request.MaxSteps, reader: reader);
        var registry = StoryloomApp.CreateScenes(episode: stage.ScreenSetup(driver));
        var device = DeviceInfo.Detect(stage.Store._GetUserId(), settings.Language);
        var host = new HeadlessHost(new WorldOptions
        {
            Scenes = registry,
            Font = settings.Font,
        }, device: device);
        try
        {
            // Has to succeed before the episode scene is loaded below; the screen size is cut to
            // whole pixels.
            if (!stage.PrepareAppState(host.World.Resources, device.SystemLanguage, (int)host.ScreenSize.X, (int)host.ScreenSize.Y))
            {
                error.WriteLine("error: the packaged series cannot be built (see the log above)");
                return PlayOutcome.CannotStart;
            }

            host.World.Scenes.Load(SceneNumbers.Episode);
            if (stage.Request.Preview && !StartPreview(host, stage))
            {
                error.WriteLine("error: the episode text cannot be loaded (see the log above)");
                return PlayOutcome.CannotStart;
            }

            var input = new HeadlessDriverInput(host);
            // The driver acts first and the frame then runs with its input. The state is tested
            // only between whole frames.
            while (driver.State == DriverState.Running)
            {
                driver.BeforeFrame(host.World, input);
                host.Step();
            }

            // The last passage's save may still be on its way to the disk: it counts like the others.
            stage.Store.WaitForDisk();
            // Example: a story that reached its end, with one failure taken here, comes out as
            // `SaveFailed` instead of `Finished`.
            while (stage.Store.TryTakeLateFailure(out var reason))
            {
                driver.Saved(Manager_Episode.SaveEpisode, reason);
            }

            driver.Close();

            return Outcome(driver, stopped, error);
        }
        finally
        {
            host.World.Shutdown();
        }
    }

    /// <summary>A preview screen loads nothing by itself: hand it the episode text.</summary>
    private static bool StartPreview(HeadlessHost host, PlayStage stage)
    {
        // The loaded scene gets one frame before its screen instance is read; if there is still
        // none, the preview fails.
        host.Step();
        var screen = Manager_Episode.instance;
        var info = Variables.serieInfo?.D_Season[Variables.idCurrentSeason].D_Episode[Variables.idCurrentEpisode];
        var name = Manager_Episode.EpisodeResourceName(info?.episodeRank ?? 0, Variables.user?.language);
        if (screen is null || stage.Source.LoadEpisodeText(host.World, name) is not { } xml)
        {
            return false;
        }

        // The screen reads the statistics only when it loads the episode itself.
        if (stage.Source.EpisodeFile is not null && stage.Source.LoadFileStatistics() is { } statistics)
        {
            // Set before the parsing routine starts, so the percentages are in place when the
            // episode is built.
            Variables.choicesPercent = statistics;
        }

        screen.StartRoutine(screen.ParseXml(xml));
        return true;
    }

    /// <summary>
    /// The order of the cases matters: failed saves are tested before the plain endings, which
    /// would otherwise return `Finished`. `Stuck` is split by `Shown`: nothing shown means the play
    /// could not start, while a stall after the first passage falls to the default and counts as
    /// stopped.
    /// </summary>
    internal static PlayOutcome Outcome(EpisodeDriver driver, Action stopped, TextWriter error)
    {
        switch (driver.State)
        {
            case DriverState.Ended or DriverState.DeadEnd when driver.FailedSaves > 0:
                error.WriteLine($"error: {driver.FailedSaves} saves failed, so progress was not kept: {driver.FirstSaveFailure}");
                return PlayOutcome.SaveFailed;
            case DriverState.Ended or DriverState.DeadEnd or DriverState.Quit:
                return PlayOutcome.Finished;
            case DriverState.BadChoice:
                error.WriteLine("error: " + driver.Problem);
                return PlayOutcome.BadChoice;
            case DriverState.Stuck when !driver.Shown:
                // Nothing was ever shown: the episode could not be had (its text or its statistics), which
                // the log above says; the story did not stop on its way.
                error.WriteLine("error: " + (driver.Problem ?? "the episode was never shown (see the errors above)"));
                return PlayOutcome.CannotStart;
            default:
                stopped();
                if (driver.Problem is { } problem)
                {
                    error.WriteLine("stopped: " + problem);
                }
                else
                {
                    error.WriteLine($"stopped: the story needed more than {driver.Steps} taps and picks");
                }

                return PlayOutcome.Stopped;
        }
    }
}
