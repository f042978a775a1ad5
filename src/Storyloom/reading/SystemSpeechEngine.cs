using System.Diagnostics;
using Storyloom.Engine.Logging;

namespace Storyloom.Reading;

/// <summary>
/// The system's own voice: espeak-ng or speech-dispatcher's spd-say on Linux, say on macOS, the speech
/// synthesiser through PowerShell on Windows, found on the PATH. Each text starts one process from an argument list, the text on its standard input, so no
/// text can ever be read as an option or a command. A new text or <see cref="Stop"/> ends the one reading.
/// </summary>
public sealed class SystemSpeechEngine : ISpeechEngine, IDisposable
{
    private readonly object _gate = new();
    private readonly string? _waveFile;
    private Process? _speaking;

    /// <param name="program">The program to read with; none means no voice.</param>
    /// <param name="waveFile">Write the voice to this WAV file instead of the speakers (espeak-ng; tests).</param>
    public SystemSpeechEngine(SpeechProgram? program, string? waveFile = null)
    {
        Program = program;
        _waveFile = waveFile;
    }

    /// <summary>The program found on this system, or none.</summary>
    public SpeechProgram? Program { get; }

    public bool IsAvailable => Program is not null;

    /// <summary>The first speech program of this system found on the PATH: espeak-ng, then spd-say (Linux), say (macOS), powershell.exe (Windows).</summary>
    public static SpeechProgram? Find()
    {
        string[] names = OperatingSystem.IsMacOS() ? ["say"] : OperatingSystem.IsWindows() ? ["powershell.exe"] : ["espeak-ng", "spd-say"];
        foreach (var name in names)
        {
            if (OnPath(name) is { } path)
            {
                return new SpeechProgram(name, path);
            }
        }

        return null;
    }

    public void Speak(string text, string language, float volume)
    {
        if (Program is not { } program || string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        var start = new ProcessStartInfo(program.Path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
            StandardInputEncoding = program.TakesUtf8 ? new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false) : null,
        };
        foreach (var argument in program.Arguments(language, volume, _waveFile))
        {
            start.ArgumentList.Add(argument);
        }

        lock (_gate)
        {
            StopLocked();
            try
            {
                var process = Process.Start(start);
                if (process is null)
                {
                    return;
                }

                process.StandardInput.Write(text);
                process.StandardInput.Close();

                // Nobody reads what it says back; drained so a chatty engine never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                _speaking = process;
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                Log.Warning($"SPEECH: {program.Name} could not be started: {ex.Message}");
            }
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            StopLocked();
        }
    }

    /// <summary>Waits until the text being read has been said (or written to the WAV file); false when it took longer than <paramref name="timeout"/>.</summary>
    public bool WaitUntilSaid(TimeSpan timeout)
    {
        Process? speaking;
        lock (_gate)
        {
            speaking = _speaking;
        }

        return speaking is null || speaking.WaitForExit(timeout);
    }

    public void Dispose() => Stop();

    private void StopLocked()
    {
        if (_speaking is not { } process)
        {
            return;
        }

        _speaking = null;
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }

        process.Dispose();

        // speech-dispatcher keeps saying what it was given after its client has gone: ask it to stop.
        if (Program is { Name: "spd-say" } program)
        {
            try
            {
                var stop = new ProcessStartInfo(program.Path) { UseShellExecute = false, CreateNoWindow = true };
                stop.ArgumentList.Add("-S");
                Process.Start(stop)?.Dispose();
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                Log.Warning($"SPEECH: spd-say could not be stopped: {ex.Message}");
            }
        }
    }

    private static string? OnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
