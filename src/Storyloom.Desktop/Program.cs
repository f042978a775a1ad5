/*
 * Hands the command line to StoryloomCli.Run, whose result becomes the exit code.
 */
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop;

internal static class Program
{
    public static int Main(string[] args) => StoryloomCli.Run(args);
}
