namespace ArtGen.Audio;

/// <summary>
/// Synthesises the lobby's music: a calm 64-second loop in A minor of a plucked arpeggio over a soft
/// pad, in four phrases (an opening, the tune, a bridge, the tune again answered), written as a mono
/// 16-bit WAV and encoded to OGG Vorbis with oggenc. Notes that ring past the end are folded back
/// onto the start, so the loop joins without a click.
/// </summary>
public static class ThemeSynth
{
    private const int Rate = 22050;
    private const float Beat = 0.5f;
    private const int Beats = 128;

    // Chords as MIDI notes, two bars of four beats each; four chords make a 16-second phrase.
    private static readonly int[][] Verse = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    private static readonly int[][] Bridge = [[53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64]];

    /// <summary>Writes the loop as OGG Vorbis to <paramref name="file"/> through a WAV beside it; false, with the reason on standard error, without oggenc.</summary>
    public static bool WriteOgg(string file)
    {
        var wav = Path.ChangeExtension(file, ".wav");
        Write(wav);
        var start = new System.Diagnostics.ProcessStartInfo("oggenc") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "--quiet", "-q", "3", "-o", file, wav })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"oggenc failed with exit code {process.ExitCode}");
                return false;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("oggenc is missing: install vorbis-tools (apt-get install vorbis-tools) to encode the music");
            return false;
        }
        finally
        {
            File.Delete(wav);
        }

        return true;
    }

    public static long Write(string file)
    {
        int n = (int)(Rate * Beat * Beats);
        var mix = new float[n];
        int[] arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        int[] lilt = [0, 2, 1, 2, 0, 1, 2, 1];
        for (int phrase = 0; phrase < 4; phrase++)
        {
            var chords = phrase == 2 ? Bridge : Verse;
            float phraseStart = phrase * 32 * Beat;
            for (int c = 0; c < 4; c++)
            {
                var chord = chords[c];
                float start = phraseStart + c * 8 * Beat;
                Pad(mix, chord, start, 8 * Beat);
                Pluck(mix, chord[0] - 12, start, 3.5f, 0.22f);
                var pattern = phrase == 2 ? lilt : arpeggio;
                for (int i = 0; i < 8; i++)
                {
                    // The opening is sparser: every other note, so the tune has somewhere to arrive.
                    if (phrase == 0 && i % 2 == 1)
                    {
                        continue;
                    }

                    Pluck(mix, chord[pattern[i]] + 12, start + i * Beat, 1.6f, 0.11f);
                }
            }
        }

        // The tune: four notes that ask a question, four that answer it; the last phrase answers lower.
        (int Note, float At, float Len)[] question =
        [
            (76, 0, 1.5f), (74, 1.5f, 0.5f), (72, 2, 2), (69, 4, 4),
            (72, 8, 1.5f), (74, 9.5f, 0.5f), (76, 10, 2), (74, 12, 4),
        ];
        (int Note, float At, float Len)[] answer =
        [
            (76, 0, 1.5f), (74, 1.5f, 0.5f), (72, 2, 2), (69, 4, 4),
            (71, 8, 1.5f), (72, 9.5f, 0.5f), (71, 10, 2), (69, 12, 4),
        ];
        (int Note, float At, float Len)[] bridge =
        [
            (72, 0, 2), (74, 2, 2), (76, 4, 3), (79, 8, 2), (76, 10, 2), (74, 12, 4),
        ];
        Tune(mix, question, 16);
        Tune(mix, bridge, 32);
        Tune(mix, answer, 48);

        float peak = mix.Max(MathF.Abs);
        var pcm = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            short s = (short)Math.Clamp(mix[i] / peak * 0.7f * short.MaxValue, short.MinValue, short.MaxValue);
            pcm[i * 2] = (byte)s;
            pcm[i * 2 + 1] = (byte)(s >> 8);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var f = File.Create(file);
        using var w = new BinaryWriter(f);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length);
        w.Write(pcm);
        return f.Length;
    }

    private static void Tune(float[] mix, (int Note, float At, float Len)[] tune, float offset)
    {
        foreach (var (note, at, len) in tune)
        {
            Pluck(mix, note, offset + at, len + 1.2f, 0.13f, bell: true);
        }
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Add(float[] mix, float t, float v)
    {
        int i = (int)(t * Rate) % mix.Length;
        mix[i] += v;
    }

    private static void Pluck(float[] mix, int midi, float start, float length, float gain, bool bell = false)
    {
        float f = Hz(midi);
        int count = (int)(length * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * (bell ? 1.6f : 2.8f));
            float v = MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2 * f * t) * MathF.Exp(-t * 3f);
            if (bell)
            {
                v += 0.2f * MathF.Sin(MathF.Tau * 3.01f * f * t) * MathF.Exp(-t * 4f);
            }
            Add(mix, start + t, v * env * gain);
        }
    }

    private static void Pad(float[] mix, int[] chord, float start, float length)
    {
        int count = (int)(length * Rate);
        foreach (int midi in chord)
        {
            float f = Hz(midi - 12);
            for (int k = 0; k < count; k++)
            {
                float t = k / (float)Rate;
                // Slow swell in and out, so consecutive chords cross-fade.
                float env = MathF.Sin(MathF.PI * t / length);
                float v = MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 1.003f * t + 1f);
                Add(mix, start + t, v * env * env * 0.05f);
            }
        }
    }
}
