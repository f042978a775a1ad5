using BenchmarkDotNet.Attributes;
using Storyloom.Player;

namespace Storyloom.Bench;

/// <summary>
/// The history panel with 500 lines (450 slots of the first shipped episode's texts, 50 picks):
/// <see cref="Open"/> makes its rows and lays them out (the open and the frame after it);
/// <see cref="ScrollFrame"/> is one frame with the panel open while the wheel scrolls it.
/// Goal: nothing allocated by a frame once it is open.
/// </summary>
[MemoryDiagnoser]
public class HistoryPanelBench
{
    private ShippedEpisodeScreen _episode = null!;
    private float _direction = -1;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _episode = ShippedEpisodeScreen.Open("E1-zov.en.xml", deferSaves: true, seconds: 5);
        _episode.FillHistory(500);
    }

    [GlobalCleanup]
    public void Cleanup() => _episode.Dispose();

    [IterationSetup(Target = nameof(Open))]
    public void Closed()
    {
        Manager_Episode.instance!.CloseHistory();
        _episode.Host.Step();
    }

    [Benchmark]
    public bool Open()
    {
        var screen = Manager_Episode.instance!;
        screen.OpenHistory();
        _episode.Host.Step();
        return screen.HistoryOpen;
    }

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void OpenOnce()
    {
        Setup();
        Manager_Episode.instance!.OpenHistory();
        _episode.Host.StepFrames(10);
    }

    [Benchmark]
    public void ScrollFrame()
    {
        // Up and down the list in turn, a wheel step each frame.
        if (++_frames % 200 == 0)
        {
            _direction = -_direction;
        }

        _episode.Host.Scroll(_direction, _episode.Host.ScreenSize / 2);
        _episode.Host.Step();
    }
}
