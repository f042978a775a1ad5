namespace Storyloom.CloudLoad;

/// <summary>One measured phase: so many requests of one kind by so many clients, and the servers' processor time per request.</summary>
internal sealed record PhaseResult(string Store, string Operation, int Clients, int Requests, int Errors, double Seconds, double P50Ms, double P99Ms, double ServerMicroseconds)
{
    public double RequestsPerSecond => Requests / Seconds;

    /// <summary>The lowest and highest rate of the rounds a median was taken over (the one round's rate for a single round).</summary>
    public (double Low, double High) RateRange { get; init; } = (Requests / Seconds, Requests / Seconds);

    /// <summary>The median of each figure over rounds of the same phase; the errors of all of them.</summary>
    public static PhaseResult Median(IReadOnlyList<PhaseResult> rounds)
    {
        var first = rounds[0];
        return first with
        {
            Errors = rounds.Sum(r => r.Errors),
            RateRange = (rounds.Min(r => r.RequestsPerSecond), rounds.Max(r => r.RequestsPerSecond)),
            Seconds = MedianOf(rounds.Select(r => r.Seconds)),
            P50Ms = MedianOf(rounds.Select(r => r.P50Ms)),
            P99Ms = MedianOf(rounds.Select(r => r.P99Ms)),
            ServerMicroseconds = MedianOf(rounds.Select(r => r.ServerMicroseconds)),
        };
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
