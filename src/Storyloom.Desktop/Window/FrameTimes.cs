using System.Diagnostics;
using System.Globalization;

namespace Storyloom.Desktop.Window;

/// <summary>
/// The duration of every frame of a run, from the end of one drawn frame to the end of the next, kept
/// in buffers made once so that measuring adds no allocation to the frames it measures. Each frame is
/// split in three: the app's own work (input, update, routines, layout, the draw list), the draw list
/// handed to GL with the texture uploads (<see cref="RaylibPlatform.Present"/>), and the end of frame,
/// where the GL finishes drawing and the picture goes to the screen (software GL rasterises there).
/// </summary>
internal sealed class FrameTimes
{
    private readonly long[] _ticks;
    private readonly long[] _work;
    private readonly long[] _present;
    private long _last;
    private long _workEnded;
    private long _presentTicks;

    public FrameTimes(int capacity)
    {
        _ticks = new long[capacity];
        _work = new long[capacity];
        _present = new long[capacity];
        _last = Stopwatch.GetTimestamp();
        _workEnded = _last;
    }

    public int Count { get; private set; }

    /// <summary>Marks the end of the frame's work before the end of frame; <paramref name="presentTicks"/> is the part of it that handed the frame to GL.</summary>
    public void WorkEnded(long presentTicks)
    {
        _workEnded = Stopwatch.GetTimestamp();
        _presentTicks = presentTicks;
    }

    /// <summary>Marks the end of a frame; frames past the buffer are not kept.</summary>
    public void FrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        if (Count < _ticks.Length)
        {
            var work = Math.Clamp(_workEnded - _last, 0, now - _last);
            var present = Math.Clamp(_presentTicks, 0, work);
            _ticks[Count] = now - _last;
            _work[Count] = work - present;
            _present[Count] = present;
            Count++;
        }

        _last = now;
        _workEnded = now;
        _presentTicks = 0;
    }

    /// <summary>The duration of frame <paramref name="index"/> (0-based) in milliseconds.</summary>
    public double Milliseconds(int index) => ToMilliseconds(_ticks[index]);

    /// <summary>The app's own work in frame <paramref name="index"/>, without handing the frame to GL, in milliseconds.</summary>
    public double OwnMilliseconds(int index) => ToMilliseconds(_work[index]);

    /// <summary>The draw list handed to GL and the uploads of frame <paramref name="index"/>, in milliseconds.</summary>
    public double PresentMilliseconds(int index) => ToMilliseconds(_present[index]);

    /// <summary>The end of frame <paramref name="index"/> (the GL's drawing and the swap), in milliseconds.</summary>
    public double EndMilliseconds(int index) => ToMilliseconds(_ticks[index] - _work[index] - _present[index]);

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// One line per frame, then the summary lines. The first frame (the window's and the scene's start-up) is
    /// listed but left out of the summary, and so is a last frame that wrote a screenshot (reading the screen
    /// back and encoding a PNG is the tool's work, not the reader's).
    /// </summary>
    public void Write(TextWriter writer, bool lastIsCapture)
    {
        var measured = lastIsCapture ? Count - 1 : Count;
        for (var i = 0; i < Count; i++)
        {
            var note = i < measured ? "" : " (screenshot)";
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {i + 1} {Milliseconds(i):0.000} ms (own {OwnMilliseconds(i):0.000}, to GL {PresentMilliseconds(i):0.000}, end {EndMilliseconds(i):0.000}){note}"));
        }

        writer.WriteLine(Summary(measured));
        if (measured >= 2)
        {
            writer.WriteLine(PartSummary("own", measured, OwnMilliseconds));
            writer.WriteLine(PartSummary("to-gl", measured, PresentMilliseconds));
            writer.WriteLine(PartSummary("end", measured, EndMilliseconds));
        }
    }

    /// <summary>The median, 99th percentile and worst of frames 2 to <paramref name="measured"/>.</summary>
    public string Summary(int measured)
    {
        measured = Math.Min(measured, Count);
        if (measured < 2)
        {
            return "frames 0";
        }

        var sorted = Sorted(measured, Milliseconds, out var worstIndex);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {sorted.Length} median {Percentile(sorted, 0.50):0.00} ms p99 {Percentile(sorted, 0.99):0.00} ms worst {sorted[^1]:0.00} ms at frame {worstIndex + 1}");
    }

    /// <summary>As <see cref="Summary"/> for one part of the frames, the worst frame's whole duration beside it.</summary>
    private string PartSummary(string part, int measured, Func<int, double> milliseconds)
    {
        measured = Math.Min(measured, Count);
        var sorted = Sorted(measured, milliseconds, out var worstIndex);
        return string.Create(CultureInfo.InvariantCulture,
            $"{part} {sorted.Length} median {Percentile(sorted, 0.50):0.00} ms p99 {Percentile(sorted, 0.99):0.00} ms worst {sorted[^1]:0.00} ms at frame {worstIndex + 1} of {Milliseconds(worstIndex):0.00} ms");
    }

    private static double[] Sorted(int measured, Func<int, double> milliseconds, out int worstIndex)
    {
        var sorted = new double[measured - 1];
        worstIndex = 1;
        for (var i = 1; i < measured; i++)
        {
            sorted[i - 1] = milliseconds(i);
            if (milliseconds(i) > milliseconds(worstIndex))
            {
                worstIndex = i;
            }
        }

        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>The nearest-rank percentile of sorted durations.</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
