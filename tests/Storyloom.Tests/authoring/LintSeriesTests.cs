/*
 * Lints the packaged series as it ships, then temporary copies of it that are each changed in one
 * way, and checks which rule the findings name. A test takes a fresh folder from
 * CopyOfShippedSeries, alters it through Break, Edit or EditJson, and passes it to
 * Linter.LintSeries, so the packaged content itself is only read. The edits look for exact text in
 * the shipped episodes; when that content is rewritten, the search strings here have to follow.
 */
using System.Text.Json.Nodes;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>Lint across a whole series: the shipped one, and copies of it each broken in one way.</summary>
public sealed class LintSeriesTests : IDisposable
{
    /// <summary>
    /// Parent of the series copies. xUnit makes a new instance for each test case, so a case has
    /// its own folder, and Dispose removes it with the copies inside.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-lint-series-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_shipped_series_lints_clean()
    {
        var report = Linter.LintSeries(Linter.PackagedContent);

        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings));
        // An empty findings list would also come from a run that found no files, so the count of
        // files checked has a floor.
        Assert.True(report.FilesChecked >= 15, report.Summary());
    }

    /// <summary>
    /// Pairs a change with the rule expected to report it. The first string is a key into the
    /// switch in Break and must match a case there word for word, or the test stops with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "delete E4-zov.en.xml", LintRules.SeriesMissingFile },
        { "add E9-zov.xml", LintRules.SeriesMissingFile },
        { "read an undeclared-elsewhere global in E2", LintRules.CarriedVariable },
        { "number the first season 1", LintRules.NoFirstSeason },
        { "change a picture in E1 English", LintRules.Parity },
        { "change a lock in E1 English", LintRules.Parity },
        { "add a French-only interface key", LintRules.LocalisationParity },
        { "remove an interface key in both languages", LintRules.LocalisationMissing },
        { "empty the English description", LintRules.SeriesDescription },
        { "drop the shares of a choice passage", LintRules.StatisticsMissing },
        { "use an E1 local in E2", LintRules.UndeclaredVariable },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_series_broken_in_one_way_is_named_by_its_rule(string change, string rule)
    {
        var folder = CopyOfShippedSeries();
        Break(folder, change);

        var report = Linter.LintSeries(folder);

        // Asks for at least one finding of the rule, not for it alone, since one change may set
        // off other rules as well. The message lists what was reported instead.
        Assert.True(report.Findings.Any(f => f.Rule == rule), $"{change}: {string.Join("\n", report.Findings)}");
        Assert.True(report.Errors + report.Warnings > 0);
    }

    [Fact]
    public void A_global_declared_by_an_earlier_episode_needs_no_declaration_later()
    {
        // Episode 4 reads globals that only episodes 1 to 3 declare; they arrive with the carry-over.
        var folder = CopyOfShippedSeries();
        // Adds a read of hasKey to a condition of episode 4 through a comparison of the variable
        // with itself, so the read is there without deciding anything. The operator is written as
        // entities because the replacement works on raw XML text.
        Edit(folder, "E4-zov.xml", xml => xml.Replace("name + \"\" == \"\"", "name + \"\" == \"\" &amp;&amp; hasKey == hasKey", StringComparison.Ordinal));

        Assert.DoesNotContain(Linter.LintSeries(folder).Findings, f => f.Rule == LintRules.UndeclaredVariable);
    }

    [Fact]
    public void An_episode_larger_than_the_player_reads_is_a_read_error_without_being_read()
    {
        var folder = CopyOfShippedSeries();
        // Truncate empties the copied episode and keeps its name, and the length is then set one
        // byte over the limit, the smallest size that must be refused.
        using (var stream = File.Open(Path.Combine(folder, "E2-zov.xml"), FileMode.Truncate))
        {
            // Sparse: the size is all that is looked at.
            stream.SetLength(Storyloom.Player.EpisodeSource.MaxEpisodeFileBytes + 1L);
        }

        var report = Linter.LintSeries(folder);

        var finding = Assert.Single(report.Findings, f => f.Rule == LintRules.ReadError);
        Assert.Equal(Path.Combine(folder, "E2-zov.xml"), finding.File);
        Assert.Equal("the file is larger than 64 MB, the most that is read", finding.Message);
    }

    private static void Break(string folder, string change)
    {
        switch (change)
        {
            case "delete E4-zov.en.xml":
                File.Delete(Path.Combine(folder, "E4-zov.en.xml"));
                break;
            case "add E9-zov.xml":
                File.Copy(Path.Combine(folder, "E4-zov.xml"), Path.Combine(folder, "E9-zov.xml"));
                break;
            case "read an undeclared-elsewhere global in E2":
                // Declares luck as a global in episode 2 and reads it in the same episode. The
                // declaration keeps the read from being an undeclared variable, which leaves the
                // carry-over from earlier episodes as the thing to report.
                Edit(folder, "E2-zov.xml", xml => xml
                    .Replace("<global>", "<global><variable type=\"integer\" name=\"luck\" />", StringComparison.Ordinal)
                    .Replace("name + \"\" == \"\"", "luck + name + \"\" == \"\"", StringComparison.Ordinal));
                break;
            case "number the first season 1":
                // Both language descriptions are renumbered alike so that they still agree with
                // each other. The seasons become 1, 2 and so on, which leaves none numbered 0.
                foreach (var name in new[] { "jsonSerieDescription.json", "jsonSerieDescription_fr.json" })
                {
                    EditJson(folder, name, tree =>
                    {
                        var seasons = tree["seasons"]!.AsArray();
                        for (var i = 0; i < seasons.Count; i++)
                        {
                            seasons[i]!["number"] = i + 1;
                        }
                    });
                }

                break;
            case "change a picture in E1 English":
                // Only the first occurrence in the English file changes and the French file stays
                // as it was, so the two differ in a single picture.
                Edit(folder, "E1-zov.en.xml", xml => ReplaceFirst(xml, "bg/harbour_dusk.png</image>", "bg/harbour_night.png</image>"));
                break;
            case "change a lock in E1 English":
                Edit(folder, "E1-zov.en.xml", xml => ReplaceFirst(xml, "trust &gt;= 1", "trust &gt;= 2"));
                break;
            case "add a French-only interface key":
                EditJson(folder, "localisation.json", tree => tree["fr"]!["home"]!["extra"] = "En plus");
                break;
            case "remove an interface key in both languages":
                // The key goes from both languages because removing it from one would make them
                // differ, which is the parity case above.
                EditJson(folder, "localisation.json", tree =>
                {
                    tree["fr"]!["home"]!.AsObject().Remove("quit");
                    tree["en"]!["home"]!.AsObject().Remove("quit");
                });
                break;
            case "empty the English description":
                EditJson(folder, "jsonSerieDescription.json", tree => tree["description"] = "");
                break;
            case "drop the shares of a choice passage":
                EditJson(folder, "Choices/json/1.json", tree => tree.Remove("e1_c_name"));
                break;
            case "use an E1 local in E2":
                // Puts a variable of episode 1 in place of the condition of episode 2. It is a
                // local there, so it does not arrive with the carry-over as a global would.
                Edit(folder, "E2-zov.xml", xml => xml.Replace("name + \"\" == \"\"", "lookedAround", StringComparison.Ordinal));
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Replaces the first match only, where string.Replace would change them all. A text that is
    /// not found fails the test and is named in the message.
    /// </summary>
    private static string ReplaceFirst(string text, string old, string replacement)
    {
        var at = text.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, old);
        return string.Concat(text.AsSpan(0, at), replacement, text.AsSpan(at + old.Length));
    }

    private static void Edit(string folder, string name, Func<string, string> change)
    {
        var path = Path.Combine(folder, name);
        var before = File.ReadAllText(path);
        var after = change(before);
        // Guards against a search string that no longer matches. Without it the copy would be
        // linted unchanged, and a test that expects no finding would pass without having tried
        // anything.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>
    /// Parses the file, lets the callback change the tree in place and writes it back. The root
    /// must be a JSON object, or AsObject throws.
    /// </summary>
    private static void EditJson(string folder, string name, Action<JsonObject> change)
    {
        var path = Path.Combine(folder, name);
        var tree = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(tree);
        File.WriteAllText(path, tree.ToJsonString());
    }

    /// <summary>
    /// Copies the packaged content with its subfolders into a newly named folder and returns its
    /// path, so two copies made in one test do not mix.
    /// </summary>
    private string CopyOfShippedSeries()
    {
        var source = Linter.PackagedContent;
        var target = _folder.CreateSubdirectory(Guid.NewGuid().ToString("N")).FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the parent, such as Choices/json, has to exist
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }
}
