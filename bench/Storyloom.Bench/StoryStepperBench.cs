using BenchmarkDotNet.Attributes;
using Storyloom.Authoring;
using Storyloom.Flow;
using Storyloom.JsExpr;
using Storyloom.Logic;

namespace Storyloom.Bench;

/// <summary>
/// The story stepper on the largest shipped episode, stopped at its second choice panel:
/// <see cref="Snapshot"/> after a variable changed (so both tables are copied, the dearest case),
/// <see cref="SnapshotUnchanged"/> with nothing changed since the last one (the tables are shared),
/// <see cref="Restore"/> of the panel's snapshot, and <see cref="RestorePickAndTap"/>, a rewind to the
/// panel, a pick and the tap after it, up to the next wait, without a screen.
/// Goal: a snapshot and a restore in a few microseconds and well under a kilobyte.
/// </summary>
[MemoryDiagnoser]
public class StoryStepperBench
{
    private StoryStepper _stepper = null!;
    private StorySnapshot _atPanel = null!;
    private Var _changed = null!;

    [GlobalSetup]
    public void Setup()
    {
        var file = Path.Combine(Linter.PackagedContent, LargestEpisode());
        var logic = new StoryLogic { CarriesOver = false, expressionOptions = JsOptions.Quiet };
        var episode = new Episode();
        new EpisodeReader(logic).ReadEpisode(File.ReadAllText(file), episode, file);
        _stepper = new StoryStepper(episode, logic);
        _stepper.Show(episode.idFirstPassage);
        var panels = 0;
        while (true)
        {
            while (_stepper.Next(out _))
            {
            }

            if (_stepper.Awaits == StepperWait.Pick && ++panels == 2)
            {
                break;
            }

            switch (_stepper.Awaits)
            {
                case StepperWait.Tap:
                    _stepper.Tap();
                    break;
                case StepperWait.Delay:
                    _stepper.ContinueAfterDelay();
                    break;
                case StepperWait.Pick:
                    _stepper.Pick(0);
                    break;
                default:
                    throw new InvalidOperationException("The episode ended before its second choice panel.");
            }
        }

        _atPanel = _stepper.Snapshot();
        _changed = episode.D_Global_Current.GetAt(0).Value;
    }

    [Benchmark]
    public StorySnapshot Snapshot()
    {
        _changed.valueInt++;
        return _stepper.Snapshot();
    }

    [Benchmark]
    public StorySnapshot SnapshotUnchanged() => _stepper.Snapshot();

    [Benchmark]
    public void Restore() => _stepper.Restore(_atPanel);

    [Benchmark]
    public string RestorePickAndTap()
    {
        _stepper.Restore(_atPanel);
        _stepper.Pick(0);
        _stepper.Tap();
        while (_stepper.Next(out _))
        {
        }

        return _stepper.CurrentId;
    }

    /// <summary>The shipped episode with the most passages (the larger file among equals).</summary>
    private static string LargestEpisode() =>
        Directory.GetFiles(Linter.PackagedContent, "E*-zov.xml")
            .OrderByDescending(f => File.ReadAllText(f).Split("<passage ").Length)
            .ThenByDescending(f => new FileInfo(f).Length)
            .Select(Path.GetFileName).First()!;
}
