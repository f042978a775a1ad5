namespace Storyloom.CloudLoad;

/// <summary>One measured phase: so many requests of one kind by so many clients.</summary>
internal sealed record PhaseResult(string Store, string Operation, int Clients, int Requests, int Errors, double Seconds, double P50Ms, double P99Ms)
{
    public double RequestsPerSecond => Requests / Seconds;
}
