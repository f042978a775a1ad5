/*
 * Turns the command line into WindowOptions and hands them to WindowHost, which runs the frames
 * and takes the shot. There are two ways through: with no episode option the app starts normally
 * on a chosen lobby view, and otherwise an EpisodeDriver plays the episode screen up to a stop
 * point. The scripted way must open a PlayStage, prepare its app state, build the screen around
 * the driver and keep the stage open until the window has finished. Nearly all arguments are
 * checked before the stage opens. Both ways end in Shoot, which prints the path of the picture.
 */
using System.CommandLine;
using System.Globalization;
using Storyloom.Authoring;
using Storyloom.Desktop.Window;
using Storyloom.Engine;
using Storyloom.Engine.Platform;
using Storyloom.Player;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom screenshot --out FILE.png`: runs the window for some frames and writes the last one as a
/// PNG. With an episode (`--episode FILE`, or `--taps`/`--choose` for the packaged one) it plays the
/// episode screen by itself — a tap whenever one is awaited, the listed choices at the choice panels —
/// up to a chosen point, and takes the shot some frames later.
/// </summary>
internal static class ScreenshotCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var arguments = new WindowArguments(placesItself: false);
        var output = new Option<FileInfo>("--out")
        {
            Description = "The PNG file to write",
            HelpName = "FILE.png",
            Required = true,
            CustomParser = PathArguments.File,
        };
        // Counts from the start of the app in the plain case, and from the stop point when an
        // episode is played.
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to run before the shot (with an episode: after its stop point)",
            HelpName = "N",
            DefaultValueFactory = _ => 120,
        };
        var episode = new Option<FileInfo?>("--episode")
        {
            Description = "An episode file to open on the episode screen (scene 2) and play up to the stop point",
            HelpName = "FILE.xml",
            CustomParser = PathArguments.File,
        };
        var taps = new Option<int?>("--taps")
        {
            Description = "With an episode: stop after this many taps, or at a choice panel once the --choose list is used up (default 0; with --choose, no limit)",
            HelpName = "N",
        };
        var open = new Option<string?>("--open")
        {
            Description = "With an episode: the panel to open at the stop point: history",
            HelpName = "PANEL",
        };
        var lobby = new Option<string?>("--lobby")
        {
            Description = "What the lobby shows once started: series (the default), home, search, options, reading, quit, confirm or locked",
            HelpName = "VIEW",
        };
        var readingSettings = new Option<bool>("--reading-settings")
        {
            Description = "With an episode: open the quick reading settings over the story at the stop point",
        };
        var keys = new Option<bool>("--keys")
        {
            Description = "With an episode: open the list of keys over the story at the stop point",
        };
        var yourChoices = new Option<bool>("--your-choices")
        {
            Description = "With an episode played to its end: open \"Your choices\" on the end panel before the shot",
        };
        var play = new PlayOptions();
        var command = new Command("screenshot", "Run the app in the window for some frames and write the last frame to a PNG");
        command.Options.Add(output);
        command.Options.Add(frames);
        command.Options.Add(episode);
        command.Options.Add(taps);
        command.Options.Add(lobby);
        command.Options.Add(open);
        command.Options.Add(readingSettings);
        command.Options.Add(keys);
        command.Options.Add(yourChoices);
        play.AddTo(command, headless: false);

        // Without an episode the app starts as a reader's would: the language is the system's stand-in.
        play.Lang.Description = "The language: with an episode, the reader's (default: the saved user's, else the system's); "
            + "without, the one a first launch makes its reader in, in place of the system's (a saved reader keeps theirs)";
        // This command has its own --frames with its own default, so the shared window options
        // leave theirs out; the count is passed to arguments.Read instead.
        arguments.AddTo(command, withFrames: false);
        command.SetAction(result =>
        {
            var error = result.InvocationConfiguration.Error;
            var file = result.GetValue(output)!;
            // Letter case is ignored, so shot.PNG passes as well as shot.png.
            if (!file.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return CommandErrors.Usage(result, $"--out must name a .png file (got '{file.Name}')");
            }

            var count = result.GetValue(frames);
            if (count < 1)
            {
                return CommandErrors.Usage(result, "--frames takes at least 1");
            }

            // The language stands in for the system's: a first launch makes its reader in it, and the
            // start-up screen speaks it before any reader exists.
            var settings = result.GetValue(play.Lang) is { } lang
                ? globals.Settings(result, new Dictionary<string, string?> { [Shell.AppSettingKeys.Language] = lang })
                : globals.Settings(result);
            // Comes after the settings are built, because the window options are read against
            // settings that already carry --lang.
            var (options, problem) = arguments.Read(result, settings, frames: count);
            if (options is null)
            {
                return CommandErrors.Usage(result, problem!);
            }

            var view = Shell.LobbyView.Series;
            // Enum.TryParse also takes numbers, so "2" would pass as a view; int.TryParse turns it
            // away, and IsDefined refuses values the enum does not name. Without --lobby the view
            // stays Series.
            if (result.GetValue(lobby) is { } asked && (!Enum.TryParse(asked, ignoreCase: true, out view) || !Enum.IsDefined(view) || int.TryParse(asked, out _)))
            {
                return CommandErrors.Usage(result, $"--lobby takes series, home, search, options, reading, quit, confirm or locked (got '{asked}')");
            }

            // GetResult tells whether an option was given at all, so --taps 0 selects the episode
            // screen although 0 is also the default count. The three flags count only when true.
            var scripted = result.GetResult(episode) is not null || result.GetResult(taps) is not null || result.GetResult(play.Choose) is not null
                || result.GetValue(readingSettings) || result.GetValue(keys) || result.GetValue(yourChoices);
            if (!scripted)
            {
                // The lobby view is used on this path only; a scripted run goes straight to the
                // episode scene.
                return Shoot(options with { ScreenshotPath = file.FullName, LobbyView = view }, file, result, error);
            }

            var (request, playProblem) = play.Read(result, result.GetValue(episode));
            // A --choose list alone names the panel to shoot after it: no tap limit may stop short of it.
            var tapCount = result.GetValue(taps) ?? (result.GetResult(play.Choose) is null ? 0 : null);
            // A null tapCount means no limit and passes, since null < 0 is false. With --choose
            // 1,3 alone it is null, with --taps 5 added it is 5, and with neither it is 0. When
            // only the tap count is wrong playProblem is null, hence the second message.
            if (request is null || tapCount < 0)
            {
                return CommandErrors.Usage(result, playProblem ?? "--taps takes a number of taps, 0 or more");
            }

            // A scene left out is fine, as the episode scene is filled in at the end; only a
            // different one contradicts the script.
            if (options.Scene is { } scene && scene != SceneNumbers.Episode)
            {
                return CommandErrors.Usage(result, $"--episode, --taps and --choose play the episode screen, scene {SceneNumbers.Episode}, not scene {scene}");
            }

            if (request.EpisodeFile is not null && options.SceneArguments.Count > 0)
            {
                return CommandErrors.Usage(result, "--scene-arg picks an episode of the packaged series; --episode plays a file instead: give one of them");
            }

            // Reads the file once just for its faults, so that a broken episode ends with a
            // message and a status before any window opens. The `is var status` part always
            // matches and only names the result.
            if (request.EpisodeFile is not null && EpisodeFiles.Read(result, new FileInfo(request.EpisodeFile), out _) is var status && status != ExitCodes.Ok)
            {
                return status;
            }

            // The step limit is lifted because the tap count and the choice list decide where this
            // run stops.
            var (stage, stageProblem) = PlayStage.Open(request with { MaxSteps = int.MaxValue }, settings, settings.DataFolderGiven, logToDataFolder: false);
            if (stage is null)
            {
                return CommandErrors.Failed(result, stageProblem!);
            }

            // The window runs inside this block: the screen is built from the stage, so the stage
            // may be disposed only after Shoot has returned.
            using (stage)
            {
                var resources = new ResourceStore(WorldOptions.DefaultContentFolder);
                // The settings' language comes first, and the system's interface language is used
                // when they hold none.
                var language = settings.Language ?? DeviceInfo.LanguageOf(CultureInfo.CurrentUICulture);
                // Has to succeed before ScreenSetup is called below; it gets the window's size so
                // that the app state is prepared for the picture to be taken.
                if (!stage.PrepareAppState(resources, language, options.Width, options.Height))
                {
                    return CommandErrors.Failed(result, "the packaged series cannot be built (see the log)");
                }

                if (result.GetValue(open) is { } panel && panel != "history")
                {
                    return CommandErrors.Usage(result, $"--open takes history (got '{panel}')");
                }

                // The panels open at the stop point: opened at the start, they would take the taps that lead there.
                var history = result.GetValue(open) == "history";
                var settingsPanel = result.GetValue(readingSettings);
                var keysPanel = result.GetValue(keys);
                // Stays null when no panel was asked for, so the driver has nothing to call at its
                // stop point.
                Action<Player.Manager_Episode>? atStop = history || settingsPanel || keysPanel
                    ? screen =>
                    {
                        if (history)
                        {
                            screen.OpenHistory();
                        }

                        // These calls toggle, so each is made only when its panel is shut;
                        // otherwise it would close the panel. With both flags given and the
                        // reading settings shut, this call opens the reading settings and leaves
                        // the keys alone.
                        if (settingsPanel && !screen.ReadingSettingsOpen)
                        {
                            screen.ToggleReadingSettings();
                        }
                        else if (keysPanel && !screen.KeysOpen)
                        {
                            screen.ToggleKeys();
                        }
                    }
                : null;
                // Ends the play at the tap limit or at the first choice panel the list does not
                // cover: --choose 2 picks the second choice at the first panel and stops at the
                // next one.
                var driver = new EpisodeDriver(null, request.Choices, int.MaxValue, tapCount, stopAtUnlistedChoice: true) { AtStopPoint = atStop };
                var screen = stage.ScreenSetup(driver);
                screen.OpensYourChoices = result.GetValue(yourChoices);
                // The driver passed here must be the one the screen was set up with, since it both
                // plays the story and marks the stop point from which the frames count.
                return Shoot(options with
                {
                    ScreenshotPath = file.FullName,
                    Scene = SceneNumbers.Episode,
                    Episode = screen,
                    Driver = driver,
                }, file, result, error);
            }
        });
        return command;
    }

    /// <summary>
    /// Runs the window and prints the full path of the picture on standard output only on success,
    /// so a script can take that output as the file name. Any other status is returned unchanged.
    /// </summary>
    private static int Shoot(WindowOptions options, FileInfo file, ParseResult result, TextWriter error)
    {
        var status = WindowHost.Run(options, error);
        if (status == ExitCodes.Ok)
        {
            result.InvocationConfiguration.Output.WriteLine(file.FullName);
        }

        return status;
    }
}
