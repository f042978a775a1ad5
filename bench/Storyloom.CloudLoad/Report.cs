/*
 * Formats the medians that LoadProgram has already computed; nothing is measured here. Table
 * prints a row per result, while Goals pairs the memory and sqlite results of each client count
 * and prints their ratios beside the goals. Goals passes no verdict: the exit code comes from
 * LoadProgram, which looks at errors alone. Both use the invariant culture, so the text does not
 * vary with the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Storyloom.CloudLoad;

/// <summary>The run's figures as Markdown, and the goals for SQLite measured against the in-memory store.</summary>
internal static class Report
{
    public static string Table(IReadOnlyList<PhaseResult> results, LoadOptions options)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{options.Requests:N0} requests per phase, {options.FileBytes:N0}-byte files, {LoadRun.FilesPerUser} files per client; median of {options.Rounds} rounds");
        text.AppendLine();
        text.AppendLine("| store | operation | clients | req/s | p50 ms | p99 ms | errors |");
        text.AppendLine("|---|---|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"| {r.Store} | {r.Operation} | {r.Clients} | {r.RequestsPerSecond:N0} | {r.P50Ms:F2} | {r.P99Ms:F2} | {r.Errors} |");
        }

        return text.ToString();
    }

    public static string Goals(IReadOnlyList<PhaseResult> results)
    {
        var text = new StringBuilder();
        // Distinct keeps one line per client count, although each count appears once per store and
        // operation.
        foreach (var clients in results.Select(r => r.Clients).Distinct())
        {
            var memoryUp = Find(results, "memory", "upload", clients);
            var sqliteUp = Find(results, "sqlite", "upload", clients);
            var memoryDown = Find(results, "memory", "download", clients);
            var sqliteDown = Find(results, "sqlite", "download", clients);
            // The ratios need all four results, so a run with, say, only sqlite prints no
            // comparison, just the error line.
            if (memoryUp is null || sqliteUp is null || memoryDown is null || sqliteDown is null)
            {
                continue;
            }

            // Memory is the baseline: 2,000 req/s against its 8,000 prints as 25 %.
            var upRatio = sqliteUp.RequestsPerSecond / memoryUp.RequestsPerSecond;
            var downRatio = sqliteDown.RequestsPerSecond / memoryDown.RequestsPerSecond;
            text.AppendLine(CultureInfo.InvariantCulture, $"{clients} clients: SQLite uploads at {upRatio:P0} of the in-memory rate (goal 25 %), p99 {sqliteUp.P99Ms:F1} ms{(clients == 16 ? " (goal under 50 ms)" : "")}; downloads at {downRatio:P0} (goal 80 %)");
        }

        // Sums over all results, including postgres and client counts left out of the comparison
        // above.
        var errors = results.Sum(r => r.Errors);
        text.AppendLine(CultureInfo.InvariantCulture, $"errors: {errors} (goal 0)");
        return text.ToString();
    }

    private static PhaseResult? Find(IReadOnlyList<PhaseResult> results, string store, string operation, int clients) =>
        results.FirstOrDefault(r => r.Store == store && r.Operation == operation && r.Clients == clients);
}
