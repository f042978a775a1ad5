namespace Storyloom.CloudLoad;

/// <summary>One measured phase: so many requests of one kind by so many clients.</summary>
internal sealed record PhaseResult(string Store, string Operation, int Clients, int Requests, int Errors, double Seconds, double P50Ms, double P99Ms)
{
    public double RequestsPerSecond => Requests / Seconds;

    /// <summary>The median of each figure over rounds of the same phase; the errors of all of them.</summary>
    public static PhaseResult Median(IReadOnlyList<PhaseResult> rounds)
    {
        var first = rounds[0];
        return first with
        {
            Errors = rounds.Sum(r => r.Errors),
            Seconds = MedianOf(rounds.Select(r => r.Seconds)),
            P50Ms = MedianOf(rounds.Select(r => r.P50Ms)),
            P99Ms = MedianOf(rounds.Select(r => r.P99Ms)),
        };
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
