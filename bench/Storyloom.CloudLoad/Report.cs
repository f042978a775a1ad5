/*
 * Turns the per-phase medians into two texts: a Markdown table with a row for each result, and
 * lines that hold the stores' rates against the goals. Both find the phase to compare with by
 * exact store name, operation and client count, so a store that did not run leaves a blank cell or
 * no line instead of failing the report. Rows and client counts keep the order of the results
 * passed in, and numbers are formatted with the invariant culture, whatever the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Storyloom.CloudLoad;

/// <summary>The run's figures as Markdown, each store as a share of the bare minimal API and of the in-memory store, and the goals.</summary>
internal static class Report
{
    public static string Table(IReadOnlyList<PhaseResult> results, LoadOptions options)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{options.Requests:N0} requests per phase, {options.FileBytes:N0}-byte files, {LoadRun.FilesPerUser} files per client; median of {options.Rounds} rounds");
        text.AppendLine();
        text.AppendLine("| store | operation | clients | req/s | range | of bare | of memory | p50 ms | p99 ms | server CPU us/req | errors |");
        text.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            var bare = Share(r, Find(results, "bare", r.Operation, r.Clients));
            var memory = Share(r, Find(results, "memory", r.Operation, r.Clients));
            // The error count is the sum over the rounds, while the rate comes from the median
            // duration.
            text.AppendLine(CultureInfo.InvariantCulture, $"| {r.Store} | {r.Operation} | {r.Clients} | {r.RequestsPerSecond:N0} | {r.RateRange.Low:N0}-{r.RateRange.High:N0} | {bare} | {memory} | {r.P50Ms:F2} | {r.P99Ms:F2} | {r.ServerMicroseconds:F0} | {r.Errors} |");
        }

        return text.ToString();
    }

    public static string Goals(IReadOnlyList<PhaseResult> results)
    {
        var text = new StringBuilder();
        foreach (var clients in results.Select(r => r.Clients).Distinct())
        {
            foreach (var operation in new[] { "upload", "download" })
            {
                var memory = Find(results, "memory", operation, clients);
                // Without the in-memory baseline there is no ratio to judge, but the two-instance
                // lines below are still written.
                if (memory is null)
                {
                    continue;
                }

                foreach (var (store, goal) in new[] { ("sqlite", 0.85), ("postgres", 0.60), ("sqlite" + LoadOptions.BeforeSuffix, 0.85), ("postgres" + LoadOptions.BeforeSuffix, 0.60) })
                {
                    if (Find(results, store, operation, clients) is not { } r)
                    {
                        continue;
                    }

                    // The unrounded ratio is judged: 5,088 against 6,000 req/s is 0.848, which
                    // prints as 85 % yet misses a goal of 0.85.
                    var ratio = r.RequestsPerSecond / memory.RequestsPerSecond;
                    // Latency has a goal only from 200 clients up; below that the line ends after
                    // the ratio.
                    var p99 = clients >= 200 ? string.Create(CultureInfo.InvariantCulture, $", p99 {r.P99Ms:F1} ms (goal under 20 ms{(r.P99Ms < 20 ? ", met" : ", missed")})") : "";
                    text.AppendLine(CultureInfo.InvariantCulture, $"{clients} clients, {operation}: {store} at {ratio:P0} of the in-memory store (goal {goal:P0}{(ratio >= goal ? ", met" : ", missed")}){p99}");
                }
            }

            foreach (var operation in new[] { "upload", "download" })
            {
                foreach (var suffix in new[] { "", LoadOptions.BeforeSuffix })
                {
                    // Both runs must come from the same build, hence the shared suffix; 150 %
                    // would mean the second instance added half the rate of one.
                    if (Find(results, "postgres" + suffix, operation, clients) is { } one && Find(results, "postgres2" + suffix, operation, clients) is { } two)
                    {
                        text.AppendLine(CultureInfo.InvariantCulture, $"{clients} clients, {operation}: two instances on PostgreSQL{suffix} at {two.RequestsPerSecond / one.RequestsPerSecond:P0} of one instance");
                    }
                }
            }
        }

        // Covers the measured rounds only, since warm-up results are not collected.
        var errors = results.Sum(r => r.Errors);
        text.AppendLine(CultureInfo.InvariantCulture, $"errors: {errors} (goal 0)");
        return text.ToString();
    }

    private static string Share(PhaseResult result, PhaseResult? baseline) =>
        baseline is null ? "" : (result.RequestsPerSecond / baseline.RequestsPerSecond).ToString("P0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Results are grouped by these three values beforehand, so at most one matches.
    /// </summary>
    private static PhaseResult? Find(IReadOnlyList<PhaseResult> results, string store, string operation, int clients) =>
        results.FirstOrDefault(r => r.Store == store && r.Operation == operation && r.Clients == clients);
}
