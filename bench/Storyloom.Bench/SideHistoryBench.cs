using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyloom.Player;

namespace Storyloom.Bench;

/// <summary>
/// The history beside the column of a 1920x1080 window with 500 lines (450 slots of the first shipped
/// episode's texts, 50 picks): <see cref="Frame"/> is one frame with it built while the wheel scrolls
/// it; <see cref="Relayout"/> is a change of the window's width and the frames until it has held still
/// long enough for every row to be made again for the card's new width. Goal: nothing allocated by a
/// frame once built.
/// </summary>
[MemoryDiagnoser]
public class SideHistoryBench
{
    private ShippedEpisodeScreen _episode = null!;
    private float _direction = -1;
    private int _frames;
    private bool _wider;

    [GlobalSetup]
    public void Setup()
    {
        _episode = ShippedEpisodeScreen.Open("E1-zov.en.xml", deferSaves: true, seconds: 5, new Vector2(1920, 1080));
        _episode.FillHistory(500);
        _episode.Host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _episode.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Up and down the list in turn, a wheel step each frame, over the history's card.
        if (++_frames % 200 == 0)
        {
            _direction = -_direction;
        }

        _episode.Host.Scroll(_direction, new Vector2(200, 540));
        _episode.Host.Step();
    }

    [Benchmark]
    public void Relayout()
    {
        // Wide enough either way for the card's widest, and for a narrower one that makes every row again.
        _wider = !_wider;
        _episode.Host.ScreenSize = _wider ? new Vector2(1400, 1080) : new Vector2(1920, 1080);
        _episode.Host.StepSeconds(SideHistory.ResizeSettle + 0.05f);
    }
}
