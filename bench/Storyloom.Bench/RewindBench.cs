using BenchmarkDotNet.Attributes;
using Storyloom.Player;

namespace Storyloom.Bench;

/// <summary>
/// The way back on the episode screen, on the shipped episode with the most passages (E5, in
/// English), the first choice picked and its target read: <see cref="RewindToTheChoice"/> is one
/// press of back (the story restored, the slots above the panel built again, the panel shown, the
/// history file queued) and the frame after it. Each iteration starts after a fresh pick and tap.
/// Goal: under one 60 Hz frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class RewindBench
{
    private ShippedEpisodeScreen _episode = null!;

    [GlobalSetup]
    public void Setup()
    {
        _episode = ShippedEpisodeScreen.Open("E5-zov.en.xml", deferSaves: true, seconds: 5);
        var screen = _episode.Screen;
        for (var i = 0; i < 100 && screen.Stepper.PanelId is null; i++)
        {
            screen.ApplyTapRules();
            _episode.Host.StepSeconds(0.3f);
        }

        if (screen.Stepper.PanelId is null)
        {
            throw new InvalidOperationException("The episode shows no choice panel.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _episode.Dispose();

    // Back at the panel: pick its first choice and read on to the next wait.
    [IterationSetup]
    public void PickAndReadOn()
    {
        var screen = Manager_Episode.instance!;
        screen.RewindFile?.WaitForWrites();
        _episode.Store.WaitForDisk();
        screen.PickChoice(screen.Stepper.PanelId!, 0, "");
        screen.touchAvailable = true;
        screen.ApplyTapRules();
        _episode.Host.Step();
    }

    [Benchmark]
    public bool RewindToTheChoice()
    {
        var back = Manager_Episode.instance!.Rewind();
        _episode.Host.Step();
        return back;
    }
}
