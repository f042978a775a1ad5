using System.CommandLine;
using Storyloom.Desktop.Cli.Commands;

namespace Storyloom.Desktop.Cli;

/// <summary>The `storyloom` command line: the window by default, tools as subcommands.</summary>
internal static class StoryloomCli
{
    // Every command by the name typed, in the order the root's help lists them.
    private static readonly (string Name, Func<GlobalOptions, Command> Create)[] Commands =
    [
        ("play", PlayCommand.Create),
        ("preview", PreviewCommand.Create),
        ("read", ReadCommand.Create),
        ("lint", LintCommand.Create),
        ("explore", ExploreCommand.Create),
        ("test", TestCommand.Create),
        ("new", NewCommand.Create),
        ("l10n", L10nCommand.Create),
        ("eval", EvalCommand.Create),
        ("saves", SavesCommand.Create),
        ("cloud", CloudCommand.Create),
        ("screenshot", ScreenshotCommand.Create),
        ("showcase", ShowcaseCommand.Create),
        ("save-browser", SaveBrowserCommand.Create),
    ];

    /// <summary>The whole command line: the window's options on the root and every command.</summary>
    public static RootCommand Build() => Build(only: null);

    /// <param name="only">
    /// The one command to build, or null for all. A command line that starts with a command's name
    /// parses and reads the same without its siblings and the window's options (those belong to the
    /// root alone and are not taken after a command), and building them is most of a short
    /// command's start.
    /// </param>
    internal static RootCommand Build(string? only)
    {
        var globals = new GlobalOptions();
        var root = new RootCommand("Storyloom: a player for interactive illustrated stories. Without a subcommand it opens the app's window; `storyloom help [COMMAND]` shows this help or a command's.");
        foreach (var option in globals.All)
        {
            root.Options.Add(option);
        }

        if (only is null)
        {
            var window = WindowCommand.AddOptions(root);
            root.SetAction(result => WindowCommand.Run(result, globals, window));
        }

        foreach (var (name, create) in Commands)
        {
            if (only is null || name == only)
            {
                root.Subcommands.Add(create(globals));
            }
        }

        return root;
    }

    /// <summary>The command the arguments name first, when they start with one; null for anything else.</summary>
    internal static string? Named(string[] args) =>
        args is [var first, ..] && Array.Exists(Commands, c => c.Name == first) ? first : null;

    /// <summary>Runs the command line; a malformed one gives one error line per fault and <see cref="ExitCodes.Usage"/>.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var helpWord = args is ["help", ..];
        args = HelpWord(args);
        return Run(Build(Named(args)), args, output ?? Console.Out, error ?? Console.Error, helpWord);
    }

    /// <summary>Runs <paramref name="args"/> (the word "help" already read; <paramref name="helpWord"/> when it was there) against the given tree.</summary>
    internal static int Run(RootCommand root, string[] args, TextWriter output, TextWriter error, bool helpWord = false)
    {
        var result = root.Parse(args);
        if (helpWord && result.UnmatchedTokens.Count > 0)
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
    internal static string[] HelpWord(string[] args) => args is ["help", .. var rest] ? [.. rest, "--help"] : args;

    /// <summary>The parser lists allowed values on lines of their own; an error stays one line.</summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
