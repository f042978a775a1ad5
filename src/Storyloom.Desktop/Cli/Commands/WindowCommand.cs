/*
 * Ties the root command to the window: AddOptions runs while the command tree is built, and the
 * instance it returns must be the one handed to Run, because parsed values are looked up by its
 * option objects.
 */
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
        var (options, problem) = arguments.Read(result, globals.Settings(result));
        if (options is null)
        {
            return CommandErrors.Usage(result, problem!);
        }

        return WindowHost.Run(options, result.InvocationConfiguration.Error);
    }
}
