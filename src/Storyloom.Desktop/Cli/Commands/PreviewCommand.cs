/*
 * Opens one episode file in a window that follows the file's edits. The handler in Create checks
 * the options in turn, stopping at the first problem, and gathers them into a PreviewRequest. Run
 * then opens a play stage, prepares the app state, builds a preview session on the stage's source
 * and hands the window host a callback that attaches the preview controller. The session and the
 * recent log lines are shared between Run and that callback, and both live only as long as the
 * window.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Storyloom.Authoring;
using Storyloom.Desktop.Window;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.JsExpr;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom preview FILE [--start ID] [--var NAME=VALUE]...`: opens the episode in the window in
/// preview mode and reloads it whenever the file (or its picture folder) changes on disk, keeping
/// the reader's passage and values. F1 shows the overlay, F2 jumps, F5 reloads.
/// </summary>
internal static class PreviewCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var file = new Argument<FileInfo>("EPISODE.xml")
        {
            Description = "The episode file to preview; its edits show as soon as it is saved",
            CustomParser = PathArguments.File,
        };
        var start = new Option<string?>("--start")
        {
            Description = "The passage to start on (default: the first one)",
            HelpName = "ID",
        };
        var values = new Option<string[]>("--var")
        {
            Description = "A declared variable's starting value: NAME=VALUE, VALUE a JSON literal such as 3, \"Ana\" or true (repeatable)",
            HelpName = "NAME=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        var overlay = new Option<bool>("--overlay")
        {
            Description = "Open with the overlay (F1) shown",
        };
        var shot = new Option<FileInfo?>("--screenshot")
        {
            Description = "Write the last frame to this PNG (with --frames)",
            HelpName = "FILE.png",
            CustomParser = PathArguments.File,
        };
        var play = new PlayOptions();
        var window = new WindowArguments();
        var command = new Command("preview", "Open an episode file in the window and reload it whenever it changes on disk");
        command.Arguments.Add(file);
        command.Options.Add(start);
        command.Options.Add(values);
        command.Options.Add(overlay);
        command.Options.Add(shot);
        // These options are added one by one instead of through play.AddTo, so preview accepts the
        // statistics, content and language options but not --choose, which would play the episode
        // by itself.
        command.Options.Add(play.Stats);
        command.Options.Add(play.Content);
        command.Options.Add(play.Lang);
        window.AddTo(command, withScene: false);
        command.SetAction(result =>
        {
            var episode = result.GetValue(file)!;
            var (request, problem) = play.Read(result, episode);
            if (request is null)
            {
                return CommandErrors.Usage(result, problem!);
            }

            // Null means that some token was refused, without saying which; ValuesProblem then
            // walks the same tokens again to word the message. No --var at all gives an empty
            // list, which passes.
            if (ReadValues(result.GetValue(values) ?? []) is not { } given)
            {
                return CommandErrors.Usage(result, ValuesProblem(result.GetValue(values) ?? []));
            }

            var settings = globals.Settings(result);
            var (options, windowProblem) = window.Read(result, settings, scene: SceneNumbers.Episode);
            if (options is null)
            {
                return CommandErrors.Usage(result, windowProblem!);
            }

            var screenshot = result.GetValue(shot);
            // This check has to follow window.Read, because the frame count comes from the window
            // options. The extension is compared without case, so shot.PNG is accepted.
            if (screenshot is not null && (options.Frames < 1 || !screenshot.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
            {
                return CommandErrors.Usage(result, "--screenshot takes a .png file and goes with --frames N");
            }

            var preview = new PreviewRequest
            {
                EpisodeFile = request.EpisodeFile!,
                StatisticsFile = request.StatisticsFile,
                ContentFolder = request.ContentFolder,
                Language = request.Language,
                StartPassage = result.GetValue(start),
                Values = given,
            };

            // A file that reads is checked against --start and --var now; one that does not opens all
            // the same, its error on screen, for the author to fix while the window waits.
            if (EpisodeFiles.TryRead(episode) is { } readable && StartProblem(readable, preview) is { } startProblem)
            {
                return CommandErrors.Usage(result, startProblem);
            }

            // Without --screenshot the path stays null. Faults from here on are written to the
            // error stream, as the command line itself has passed its checks.
            return Run(preview, settings, options with { ScreenshotPath = screenshot?.FullName }, result.GetValue(overlay), result.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>
    /// Owns the stage and the log sink for the length of the window run and returns the window's
    /// exit code, or Failed when the stage or the app state cannot be set up.
    /// </summary>
    private static int Run(PreviewRequest request, Shell.AppSettings settings, WindowOptions options, bool showOverlay, TextWriter error)
    {
        var (stage, problem) = PlayStage.Open(request.ToPlayRequest(), settings, settings.DataFolderGiven, logToDataFolder: false);
        if (stage is null)
        {
            error.WriteLine("error: " + problem);
            return ExitCodes.Failed;
        }

        // The stage must outlive the window, since the session works on its source. The using
        // block also disposes it on the early return below.
        using (stage)
        {
            var resources = new ResourceStore(WorldOptions.DefaultContentFolder);
            // A language from the settings wins; otherwise the system's UI culture decides.
            var language = settings.Language ?? DeviceInfo.LanguageOf(CultureInfo.CurrentUICulture);
            // Preparing comes before the session, the sink and the window, so a failure here ends
            // the command with nothing opened and nothing to undo.
            if (!stage.PrepareAppState(resources, language, options.Width, options.Height))
            {
                error.WriteLine("error: the app state cannot be prepared (see the log)");
                return ExitCodes.Failed;
            }

            var session = new PreviewSession(request, stage.Source);
            var log = new RecentLogLines(PreviewController.LogLines);
            // The sink is added before the window starts, so lines logged while the episode first
            // loads are kept too.
            Log.AddSink(log);
            try
            {
                // The host gets a changed copy of the options. The file watcher is created inside
                // Prepare, so watching begins only when the host calls back with its world, and
                // not while the options are being put together.
                return WindowHost.Run(options with
                {
                    Episode = session.ScreenSetup(),
                    Prepare = world => PreviewController.Attach(world, session, log, new PreviewFileWatcher(request.EpisodeFile, request.ContentFolder), showOverlay),
                }, error);
            }
            finally
            {
                // Log is static and outlives this call, so the sink has to be removed even when
                // the window run throws; otherwise it would go on receiving lines after the
                // preview ended.
                Log.RemoveSink(log);
            }
        }
    }

    /// <summary>
    /// Checks --start first and --var second, and returns the first problem or null. The episode
    /// passed in was read for this check alone, so applying the values to it does not touch the one
    /// the window shows.
    /// </summary>
    private static string? StartProblem(Episode episode, PreviewRequest request)
    {
        if (request.StartPassage is { } id && !episode.D_Passage.ContainsKey(id))
        {
            return $"--start {id}: the episode has no passage \"{id}\"";
        }

        return PreviewValues.Apply(episode, request.Values) is { } problem ? "--var: " + problem : null;
    }

    /// <summary>
    /// All or nothing: one token that does not parse, or a name given twice, makes the whole result
    /// null. For example, A=1 and B=2 give two pairs in that order, while A=1 and A=2 give null.
    /// </summary>
    private static List<KeyValuePair<string, JsValue>>? ReadValues(string[] tokens)
    {
        var parsed = new List<KeyValuePair<string, JsValue>>();
        foreach (var token in tokens)
        {
            // Names are compared exactly, so score and Score are two variables. ValuesProblem must
            // keep to the same rule, or it would find no fault in a list refused here.
            if (!EvalCommand.TryParseVariable(token, out var variable, out _) || parsed.Exists(p => p.Key == variable.Name))
            {
                return null;
            }

            parsed.Add(new(variable.Name, variable.Value));
        }

        return parsed;
    }

    /// <summary>
    /// Words the refusal after ReadValues has returned null. It applies the same two tests in the
    /// same order, so it names the token that stopped the parsing: for A=1 and A=2 it reports the
    /// second as given more than once.
    /// </summary>
    private static string ValuesProblem(string[] tokens)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in tokens)
        {
            if (!EvalCommand.TryParseVariable(token, out var variable, out var problem))
            {
                return $"--var {token}: {problem}";
            }

            if (!seen.Add(variable.Name))
            {
                return $"--var {token}: the variable {variable.Name} is given more than once.";
            }
        }

        // A list that ReadValues refused has a token that fails in the loop, so this general
        // wording is only the fallback the method needs to return a value on every path.
        return "--var takes NAME=VALUE";
    }
}
