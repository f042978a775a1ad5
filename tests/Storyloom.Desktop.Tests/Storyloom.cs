/*
 * Starts the built program as a child process for tests that need the real executable, and decodes
 * the PNG files it writes. The public Run, RunWithInput and Start methods all go through one
 * private Start, which finds the executable and sets its arguments, redirection and environment.
 * Run and RunWithInput collect both output streams and enforce a time limit, while a caller of
 * Start must read the streams and end the process itself.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Storyloom.Desktop.Tests;

/// <summary>Runs the built `storyloom` executable as a child process.</summary>
internal static class StoryloomProcess
{
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, params string[] arguments) =>
        Run(timeout, new Dictionary<string, string?>(), arguments);

    /// <param name="environment">Variables to set for the child, or to remove (a null value).</param>
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        using var process = Start(environment, arguments);
        // Both streams are read while the child runs. If one were left until after the exit, a
        // child that filled its pipe would block on writing, and the wait would only end by the
        // timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Disposing a Process does not stop it, so the child and whatever it started are
            // killed before the exception is thrown.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"storyloom {string.Join(' ', arguments)} did not finish in {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the executable with <paramref name="input"/> as its standard input, then its end.</summary>
    public static (int ExitCode, string Output, string Error) RunWithInput(TimeSpan timeout, string input, params string[] arguments)
    {
        using var process = Start(new Dictionary<string, string?>(), arguments, redirectInput: true);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Written only once both readers are running, so a child that answers while it is still
        // reading cannot block on a full output pipe.
        process.StandardInput.Write(input);
        // Closing sends the end of input; a child that reads to the end would otherwise wait until
        // the timeout.
        process.StandardInput.Close();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"storyloom {string.Join(' ', arguments)} did not finish in {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the executable with its output redirected (read it, or it may block) and the audio off.</summary>
    public static Process Start(params string[] arguments) => Start(new Dictionary<string, string?>(), arguments);

    /// <param name="environment">Variables to set for the child, or to remove (a null value).</param>
    public static Process Start(IReadOnlyDictionary<string, string?> environment, params string[] arguments) => Start(environment, arguments, redirectInput: false);

    private static Process Start(IReadOnlyDictionary<string, string?> environment, string[] arguments, bool redirectInput)
    {
        var folder = AppContext.BaseDirectory;
        var apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? "storyloom.exe" : "storyloom");
        // Without a native launcher in the folder, the dll is run through dotnet. Its path has to
        // be the first argument, so the caller's arguments are added after it.
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, "storyloom.dll") } };
        foreach (var argument in arguments)
        {
            // ArgumentList quotes each entry itself, so paths with spaces arrive as one argument.
            start.ArgumentList.Add(argument);
        }

        start.RedirectStandardInput = redirectInput;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Redirecting streams and changing the environment both require the shell to be bypassed.
        start.UseShellExecute = false;
        // Set before the caller's variables are applied, so a test can still override or remove
        // it.
        start.Environment["STORYLOOM_Audio"] = "off";
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return Process.Start(start)!;
    }

    public static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        // Asking for four channels whatever the file holds fixes the layout that Pixel relies on.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow one another with four bytes per pixel. In an image 540 wide, (270, 130) is
        // at (130 * 540 + 270) * 4 = 281880. Alpha is the fourth byte and is left out.
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
