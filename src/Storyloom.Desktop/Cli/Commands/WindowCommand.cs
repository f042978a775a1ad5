using System.CommandLine;
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>Opens the app's window (the default action, without a subcommand).</summary>
internal static class WindowCommand
{
    public static WindowArguments AddOptions(RootCommand root)
    {
        var arguments = new WindowArguments();
        arguments.AddTo(root);
        return arguments;
    }

    public static int Run(ParseResult result, GlobalOptions globals, WindowArguments arguments)
    {
        var error = result.InvocationConfiguration.Error;
        var (options, problem) = arguments.Read(result, globals.Settings(result));
        if (options is null)
        {
            error.WriteLine("error: " + problem);
            return StoryloomCli.ExitUsage;
        }

        return WindowHost.Run(options, error);
    }
}
