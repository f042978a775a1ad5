/*
 * Opens the window on the engine's showcase scene, reading the shared window arguments with the
 * scene already fixed and returning the window's exit code.
 */
using System.CommandLine;
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>`storyloom showcase`: opens the window on the engine's showcase scene.</summary>
internal static class ShowcaseCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var arguments = new WindowArguments();
        var command = new Command("showcase", "Open the window on the engine's showcase: every component at work (Escape closes it)");
        arguments.AddTo(command, withScene: false);
        command.SetAction(result =>
        {
            var (options, problem) = arguments.Read(result, globals.Settings(result), scene: SceneNumbers.Showcase);
            // Null options mean the arguments were refused, and the problem text then says why; no
            // window is opened in that case.
            if (options is null)
            {
                return CommandErrors.Usage(result, problem!);
            }

            return WindowHost.Run(options, result.InvocationConfiguration.Error);
        });
        return command;
    }
}
