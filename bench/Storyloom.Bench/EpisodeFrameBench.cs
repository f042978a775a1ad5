using BenchmarkDotNet.Attributes;
using Storyloom.Player;

namespace Storyloom.Bench;

/// <summary>
/// One headless frame of the episode screen on the first shipped episode, its first slot shown and
/// waiting for a tap (its animations done), with the draw list built as the window would draw.
/// Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EpisodeFrameBench
{
    private ShippedEpisodeScreen _episode = null!;

    [GlobalSetup]
    public void Setup()
    {
        _episode = ShippedEpisodeScreen.Open("E1-zov.en.xml", deferSaves: false, seconds: 10);
        if (Manager_Episode.instance?.waitForTap != true && Manager_Episode.instance?.WaitForTapWithReset != true)
        {
            throw new InvalidOperationException("The first shipped episode did not open on a slot waiting for a tap.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _episode.Dispose();

    [Benchmark]
    public void Frame() => _episode.Host.Step();
}
