using System.Diagnostics;
using System.Globalization;

namespace Storyloom.Desktop.Window;

/// <summary>
/// The duration of every frame of a run, from the end of one drawn frame to the end of the next, kept
/// in a buffer made once so that measuring adds no allocation to the frames it measures.
/// </summary>
internal sealed class FrameTimes
{
    private readonly long[] _ticks;
    private long _last;

    public FrameTimes(int capacity)
    {
        _ticks = new long[capacity];
        _last = Stopwatch.GetTimestamp();
    }

    public int Count { get; private set; }

    /// <summary>Marks the end of a frame; frames past the buffer are not kept.</summary>
    public void FrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        if (Count < _ticks.Length)
        {
            _ticks[Count++] = now - _last;
        }

        _last = now;
    }

    /// <summary>The duration of frame <paramref name="index"/> (0-based) in milliseconds.</summary>
    public double Milliseconds(int index) => _ticks[index] * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// One line per frame, then the summary line. The first frame (the window's and the scene's start-up) is
    /// listed but left out of the summary, and so is a last frame that wrote a screenshot (reading the screen
    /// back and encoding a PNG is the tool's work, not the reader's).
    /// </summary>
    public void Write(TextWriter writer, bool lastIsCapture)
    {
        var measured = lastIsCapture ? Count - 1 : Count;
        for (var i = 0; i < Count; i++)
        {
            var note = i < measured ? "" : " (screenshot)";
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {i + 1} {Milliseconds(i):0.000} ms{note}"));
        }

        writer.WriteLine(Summary(measured));
    }

    /// <summary>The median, 99th percentile and worst of frames 2 to <paramref name="measured"/>.</summary>
    public string Summary(int measured)
    {
        measured = Math.Min(measured, Count);
        if (measured < 2)
        {
            return "frames 0";
        }

        var sorted = new double[measured - 1];
        var worstIndex = 1;
        for (var i = 1; i < measured; i++)
        {
            sorted[i - 1] = Milliseconds(i);
            if (Milliseconds(i) > Milliseconds(worstIndex))
            {
                worstIndex = i;
            }
        }

        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {sorted.Length} median {Percentile(sorted, 0.50):0.00} ms p99 {Percentile(sorted, 0.99):0.00} ms worst {sorted[^1]:0.00} ms at frame {worstIndex + 1}");
    }

    /// <summary>The nearest-rank percentile of sorted durations.</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
