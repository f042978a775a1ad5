using System.CommandLine;
using Storyloom.Desktop.Cli.Commands;

namespace Storyloom.Desktop.Cli;

/// <summary>The `storyloom` command line: the window by default, tools as subcommands.</summary>
internal static class StoryloomCli
{
    public const int ExitUsage = 2;

    public static RootCommand Build()
    {
        var globals = new GlobalOptions();
        var root = new RootCommand("Storyloom: a player for interactive illustrated stories. Without a subcommand it opens the app's window.");
        foreach (var option in globals.All)
        {
            root.Options.Add(option);
        }

        var window = WindowCommand.AddOptions(root);
        root.SetAction(result => WindowCommand.Run(result, globals, window));
        foreach (var command in new[]
        {
            PlayCommand.Create(globals),
            ReadCommand.Create(globals),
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

    /// <summary>Runs the command line; a malformed command line gives its errors and exit code 2.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var root = Build();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var parseError in result.Errors)
            {
                error.WriteLine($"error: {parseError.Message}");
            }

            error.WriteLine("Run 'storyloom --help' for the list of commands and options.");
            return ExitUsage;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }
}
