using System.CommandLine;
using Storyloom.Desktop.Cli.Commands;

namespace Storyloom.Desktop.Cli;

/// <summary>The `storyloom` command line: the window by default, tools as subcommands.</summary>
internal static class StoryloomCli
{
    public static RootCommand Build()
    {
        var globals = new GlobalOptions();
        var root = new RootCommand("Storyloom: a player for interactive illustrated stories. Without a subcommand it opens the app's window; `storyloom help [COMMAND]` shows this help or a command's.");
        foreach (var option in globals.All)
        {
            root.Options.Add(option);
        }

        var window = WindowCommand.AddOptions(root);
        root.SetAction(result => WindowCommand.Run(result, globals, window));
        foreach (var command in new[]
        {
            PlayCommand.Create(globals),
            PreviewCommand.Create(globals),
            ReadCommand.Create(globals),
            LintCommand.Create(globals),
            ExploreCommand.Create(globals),
            TestCommand.Create(globals),
            NewCommand.Create(globals),
            L10nCommand.Create(globals),
            EvalCommand.Create(globals),
            SavesCommand.Create(globals),
            CloudCommand.Create(globals),
            ScreenshotCommand.Create(globals),
            ShowcaseCommand.Create(globals),
            SaveBrowserCommand.Create(globals),
        })
        {
            root.Subcommands.Add(command);
        }

        return root;
    }

    /// <summary>Runs the command line; a malformed one gives one error line per fault and <see cref="ExitCodes.Usage"/>.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Build();
        var result = root.Parse(HelpWord(args));
        if (args is ["help", ..] && result.UnmatchedTokens.Count > 0)
        {
            // The help option hides the parser's errors: a mistyped name would quietly show another help.
            var reached = CommandErrors.HelpPointer(result);
            foreach (var token in result.UnmatchedTokens.Distinct(StringComparer.Ordinal))
            {
                error.WriteLine($"error: there is no command '{token}' to show the help of {reached}");
            }

            return ExitCodes.Usage;
        }

        if (result.Errors.Count > 0)
        {
            // The pointer names the subcommand the parse reached: its help shows the options that fit.
            var pointer = CommandErrors.HelpPointer(result);
            foreach (var message in result.Errors.Select(e => OneLine(e.Message)).Distinct(StringComparer.Ordinal))
            {
                error.WriteLine($"error: {message.TrimEnd('.')} {pointer}");
            }

            return ExitCodes.Usage;
        }

        var configuration = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        return RootHelp.Shows(result) ? RootHelp.Write(result, configuration) : result.Invoke(configuration);
    }

    // "help" is the word people type first: `storyloom help` is `storyloom --help`, and
    // `storyloom help cloud sync` is `storyloom cloud sync --help`.
    private static string[] HelpWord(string[] args) => args is ["help", .. var rest] ? [.. rest, "--help"] : args;

    /// <summary>The parser lists allowed values on lines of their own; an error stays one line.</summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
