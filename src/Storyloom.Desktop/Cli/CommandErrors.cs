using System.CommandLine;

namespace Storyloom.Desktop.Cli;

/// <summary>
/// How a command says it failed: one line on standard error, and the exit code that goes with it. A
/// usage error points at the help of the command that was run, where the mended command line is shown.
/// </summary>
internal static class CommandErrors
{
    public static int Usage(ParseResult result, string message)
    {
        result.InvocationConfiguration.Error.WriteLine($"error: {message} {HelpPointer(result)}");
        return ExitCodes.Usage;
    }

    public static int Failed(ParseResult result, string message)
    {
        result.InvocationConfiguration.Error.WriteLine($"error: {message}");
        return ExitCodes.Failed;
    }

    /// <summary>"(see 'storyloom saves dump --help')" for the command the parse ended in.</summary>
    public static string HelpPointer(ParseResult result)
    {
        var names = new Stack<string>();
        for (var command = result.CommandResult; command is not null; command = command.Parent as System.CommandLine.Parsing.CommandResult)
        {
            if (command.Command is not RootCommand)
            {
                names.Push(command.Command.Name);
            }
        }

        names.Push("storyloom");
        return $"(see '{string.Join(' ', names)} --help')";
    }
}
