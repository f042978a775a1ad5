using BenchmarkDotNet.Attributes;
using Storyloom.Engine.Tweening;

namespace Storyloom.Bench;

/// <summary>
/// One frame of the tween runner with a busy screen's worth of live tweens: endless value tweens on
/// fields, and endless slot-like sequences (moves, a fade, an inserted callback). Endless loops keep
/// the set live however many frames BenchmarkDotNet runs.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const float Frame = 1f / 60f;
    private readonly float[] _values = new float[4000];
    private Tweener _runner = null!;
    private int _calls;

    [Params(1000)]
    public int Tweens { get; set; }

    [Params(100)]
    public int Sequences { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new Tweener();
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < Tweens; i++)
        {
            var index = i;
            _runner.To(() => _values[index], v => _values[index] = v, 100f, 0.5f + i % 7 * 0.1f)
                .SetEase(eases[i % eases.Length])
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }

        for (var i = 0; i < Sequences; i++)
        {
            var x = Tweens + i * 3;
            _runner.Sequence()
                .Append(_runner.To(() => _values[x], v => _values[x] = v, 120f, 0.4f))
                .Insert(0f, _runner.To(() => _values[x + 1], v => _values[x + 1] = v, 1f, 0.3f).SetLoops(2, LoopType.Yoyo))
                .Append(_runner.To(() => _values[x + 2], v => _values[x + 2] = v, 0.8f, 0.25f).SetEase(Ease.OutBack))
                .InsertCallback(0.5f, () => _calls++)
                .AppendInterval(0.1f)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }

        // Let every tween start and every sequence pass a loop, so that the measured frames are steady state.
        for (var i = 0; i < 120; i++)
        {
            _runner.Update(Frame);
        }
    }

    [Benchmark]
    public void UpdateOneFrame() => _runner.Update(Frame);
}
