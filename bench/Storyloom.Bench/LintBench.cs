using BenchmarkDotNet.Attributes;
using Storyloom.Authoring;

namespace Storyloom.Bench;

/// <summary>Linting the whole shipped series, every file read from disk as the command does. Goal: under 300 ms.</summary>
[MemoryDiagnoser]
public class LintBench
{
    [GlobalSetup]
    public void Setup()
    {
        // Fail at once rather than measure a lint that stops early on a broken copy.
        if (Linter.LintSeries(Linter.PackagedContent) is { Findings.Count: > 0 } report)
        {
            throw new InvalidOperationException("The shipped series does not lint clean: " + report.Summary());
        }
    }

    [Benchmark]
    public int LintShippedSeries() => Linter.LintSeries(Linter.PackagedContent).FilesChecked;
}
