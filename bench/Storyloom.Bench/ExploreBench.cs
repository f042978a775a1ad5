using BenchmarkDotNet.Attributes;
using Storyloom.Authoring;

namespace Storyloom.Bench;

/// <summary>
/// <c>storyloom explore --exhaustive</c> of the shipped series in French, every file read from disk as
/// the command does: every combination of choices of every episode, each from the endings of the
/// episode before.
/// </summary>
[MemoryDiagnoser]
public class ExploreBench
{
    [Benchmark]
    public int ExploreSeriesExhaustive() => Explorer.Explore(new ExploreRequest { Exhaustive = true }).Sum(c => c.Paths);
}
