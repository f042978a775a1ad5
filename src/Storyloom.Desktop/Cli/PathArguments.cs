using System.CommandLine.Parsing;

namespace Storyloom.Desktop.Cli;

/// <summary>
/// Parsers for the path arguments and options. An empty path, or one the platform cannot name, is a
/// command-line error that names the argument, rather than an exception from inside the parser.
/// </summary>
internal static class PathArguments
{
    public static FileInfo? File(ArgumentResult result) => Parse(result, text => new FileInfo(text));

    public static DirectoryInfo? Folder(ArgumentResult result) => Parse(result, text => new DirectoryInfo(text));

    public static string? Text(ArgumentResult result) => Parse(result, text => text);

    private static T? Parse<T>(ArgumentResult result, Func<string, T> make)
        where T : class
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var text = result.Tokens[0].Value;
        var name = result.Parent is OptionResult option ? option.Option.Name : result.Argument.Name;
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{name} is an empty path: name a file or folder");
            return null;
        }

        if (text.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{name} holds a NUL character, which no path can hold");
            return null;
        }

        try
        {
            return make(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{name} '{text}' is not a path this system can use: {e.Message}");
            return null;
        }
    }
}
