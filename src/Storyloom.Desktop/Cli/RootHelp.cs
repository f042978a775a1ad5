/*
 * Rewrites the command list inside the library's root help and leaves the text around it as it
 * was. The caller asks Shows first and calls Write only for the root's help; Write captures the
 * library's output, cuts out the section that starts at the heading, and puts the text built by
 * Commands in its place. Label supplies the left column of that list.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Text;

namespace Storyloom.Desktop.Cli;

/// <summary>
/// `storyloom --help`. The library's list of commands shows every argument as required
/// (`play <EPISODE.xml>`) whatever its arity, where the command's own help shows an optional one in
/// brackets; this writes the list again with the brackets, so the two agree.
/// </summary>
internal static class RootHelp
{
    private const string CommandsHeading = "Commands:";

    public static bool Shows(ParseResult result) =>
        result.Action is HelpAction && result.CommandResult.Command is RootCommand;

    public static int Write(ParseResult result, InvocationConfiguration configuration)
    {
        var output = configuration.Output;
        var text = new StringWriter();
        // Invoking the parse again runs the library's help action, this time into a string; with
        // the default handler off, an exception reaches the caller.
        var status = result.Invoke(new InvocationConfiguration { Output = text, Error = configuration.Error, EnableDefaultExceptionHandler = false });
        var help = text.ToString();
        var start = help.IndexOf(CommandsHeading, StringComparison.Ordinal);
        // Without the heading there is nothing to replace, so the help goes out unchanged.
        if (start < 0)
        {
            output.Write(help);
            return status;
        }

        // The list ends at the first blank line. The tail keeps those two line breaks, which is
        // why Commands trims its own; if the list closes the help, one line break is added
        // instead.
        var end = help.IndexOf(text.NewLine + text.NewLine, start, StringComparison.Ordinal);
        output.Write(help[..start]);
        output.Write(Commands(result.CommandResult.Command, output, text.NewLine));
        output.Write(end < 0 ? text.NewLine : help[end..]);
        return status;
    }

    private static string Commands(Command root, TextWriter output, string newLine)
    {
        var rows = root.Subcommands.Where(c => !c.Hidden).Select(c => (Label: Label(c), c.Description ?? "")).ToList();
        // Two spaces of indent and at least two of gap: a longest label of 10 gives column 14, and
        // labels are padded to 12.
        var column = rows.Max(r => r.Label.Length) + 4;
        // Only a real console wraps, with at least 20 characters left for descriptions; redirected
        // or captured output keeps each command on one line.
        var width = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected ? Math.Max(column + 20, Console.WindowWidth) : int.MaxValue;
        var list = new StringBuilder(CommandsHeading).Append(newLine);
        foreach (var (label, description) in rows)
        {
            list.Append("  ").Append(label.PadRight(column - 2));
            var used = column;
            var first = true;
            foreach (var word in description.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!first && used + 1 + word.Length > width)
                {
                    list.Append(newLine).Append(' ', column);
                    used = column;
                    first = true;
                }

                list.Append(first ? "" : " ").Append(word);
                used += (first ? 0 : 1) + word.Length;
                first = false;
            }

            list.Append(newLine);
        }

        return list.ToString().TrimEnd('\r', '\n');
    }

    private static string Label(Command command)
    {
        var label = new StringBuilder(command.Name);
        foreach (var argument in command.Arguments.Where(a => !a.Hidden))
        {
            var name = $"<{argument.HelpName ?? argument.Name}>";
            label.Append(' ').Append(argument.Arity.MinimumNumberOfValues == 0 ? $"[{name}]" : name);
        }

        return label.ToString();
    }
}
