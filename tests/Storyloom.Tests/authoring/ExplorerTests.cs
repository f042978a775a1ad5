/*
 * Runs the path explorer on small episodes written to a temporary folder and on the packaged
 * series, then checks the Coverage it returns and the text, JSON and SVG made from it. Slot,
 * Choice and Episode put the fixtures together as XML, and Explore writes one to disk and explores
 * it. The tests on the series compare several runs with each other, because one run alone need not
 * reach every choice.
 */
using System.Xml.Linq;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>The path explorer on small fixtures and on the shipped series.</summary>
public sealed class ExplorerTests : IDisposable
{
    private const string Boxes = """<margin top="0" bottom="0" left="0" right="0"/><padding top="0" bottom="0" left="0" right="0"/>""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own and Explore
    /// can reuse one file name.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-explore-");

    public void Dispose() => _folder.Delete(recursive: true);

    private static string Slot(string id, string next) =>
        $"""<passage id="{id}" type="narration"><format height="1920"/><next>{next}</next><background/><textes><t><text>{id}</text>{Boxes}</t></textes></passage>""";

    /// <summary>
    /// The lock goes into the XML as it is, so a caller must escape it: "score &amp;gt; 5" is read
    /// back as score &gt; 5. With null there is no conditions element and the choice is open.
    /// </summary>
    private static string Choice(string text, string target, string? locked = null) =>
        $"""<choice><format height="150"/><entities/><background/><margin top="0" bottom="0" left="0" right="0"/><text>{text}</text><target>{target}</target>{(locked is null ? "" : $"<conditions><c><expression>{locked}</expression></c></conditions>")}</choice>""";

    /// <summary>
    /// Declares score and adds the passage "end" itself, so the passages given may point to "end"
    /// but must not define it again.
    /// </summary>
    private static string Episode(string passages) => $"""
        <episode>
          <global><v type="integer" name="score"/></global>
          {passages}
          <passage id="end" type="end"/>
        </episode>
        """;

    /// <summary>A locked choice that nothing unlocks, an unreachable passage, a way to a missing id and a cycle.</summary>
    private static readonly string Faulty = Episode($"""
        {Slot("start", "pick")}
        <passage id="pick" type="choice"><format height="600"/><choices>
          {Choice("Win", "add")}{Choice("Secret", "end", "score &gt; 5")}{Choice("Lost", "nowhere")}{Choice("Spin", "spin")}
        </choices></passage>
        <passage id="add" type="variable"><next>end</next><variables><set>score = score + 2</set></variables></passage>
        <passage id="spin" type="jump"><next>spin</next></passage>
        {Slot("orphan", "end")}
        """);

    [Fact]
    public void The_report_names_a_locked_choice_with_its_lock_and_a_passage_never_shown()
    {
        // Of the four choices of "pick", three can be taken: Win adds 2 to score and ends, Lost
        // restarts at the missing id, and Spin jumps to itself until the cycle stop. Secret needs
        // a score above 5, which is out of reach before the only assignment. That is why each
        // count below is 1.
        var coverage = Explore(Faulty, exhaustive: true);
        var text = new StringWriter();
        ExploreOutput.WriteText([coverage], exhaustive: true, text);

        Assert.Contains("orphan (Narration)", text.ToString(), StringComparison.Ordinal);
        // The number is the choice's place in the file counted from 1, with locked choices
        // included.
        Assert.Contains("pick #2 \"Secret\": never offered, locked by score > 5", text.ToString(), StringComparison.Ordinal);
        Assert.Equal(["orphan"], ExploreOutput.NeverShown(coverage));
        // The key pairs the missing id with the passage that led to it.
        Assert.Equal(1, coverage.Restarts[("nowhere", "pick")]);
        Assert.Equal(1, coverage.CycleStops["spin"]);
        Assert.Equal(1, coverage.Endings["end"]);
        // One path reaches the end, so the range of score is a single value and not a span.
        Assert.Equal("2", Coverage.Range(coverage.EndingValues["end"]["score"]));
        Assert.True(ExploreOutput.HasGaps(coverage));
    }

    [Fact]
    public void A_loop_back_to_a_choice_ends_the_path_when_it_comes_back_to_the_same_state()
    {
        var xml = Episode($"""
            {Slot("start", "pick")}
            <passage id="pick" type="choice"><format height="600"/><choices>{Choice("Again", "back")}{Choice("Leave", "end")}</choices></passage>
            <passage id="back" type="jump"><next>pick</next></passage>
            """);

        var coverage = Explore(xml, exhaustive: true);

        // "Again" returns to "pick" with score unchanged, which is the one loop stop; "Leave" is
        // the one ending. A loop stop does not count as a gap.
        Assert.Equal((1, 1), (coverage.Endings["end"], coverage.LoopStops));
        Assert.False(ExploreOutput.HasGaps(coverage));
    }

    [Fact]
    public void Random_walks_with_the_same_seed_walk_the_same_paths()
    {
        // Explores afresh on each call, so the comparison covers the seeded walks as well as the
        // JSON written from them.
        string Json(int seed)
        {
            var text = new StringWriter();
            ExploreOutput.WriteJson([Explore(Faulty, exhaustive: false, seed: seed)], text);
            return text.ToString();
        }

        Assert.Equal(Json(7), Json(7));
        // Keeps the equality above from being met by two reports that hold no choices.
        Assert.Contains("\"taken\": ", Json(7), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_passage_and_choice_of_the_shipped_episodes_is_covered_by_the_series_and_the_episodes_alone()
    {
        // Alone, an episode shows its fall-backs for globals no earlier episode left (a tester opening it
        // directly); in the series, the choices those globals unlock. An episode of the series starts
        // from a sample of the previous one's endings, and a sample taken in the order of the exhaustive
        // walk can miss a late choice everywhere, so seeded random walks of the series add other samples.
        var series = Explorer.Explore(new ExploreRequest { Exhaustive = true });
        var walked = SeriesSeeds.Select(seed => Explorer.Explore(new ExploreRequest { Walks = 2000, Seed = seed })).ToList();
        // Results are paired by position, so the runs must return the same episodes in the same
        // order.
        for (var i = 0; i < series.Count; i++)
        {
            var inSeries = series[i];
            var alone = Explorer.Explore(new ExploreRequest { Exhaustive = true, EpisodeFile = Path.Combine(Linter.PackagedContent, inSeries.File) })[0];
            var runs = walked.Select(w => w[i]).Append(inSeries).Append(alone).ToList();
            // Intersecting the lists of the six runs (four seeded, the exhaustive series, the
            // episode alone) leaves only what all of them missed; one run that shows a passage is
            // enough to clear it.
            var neverShown = runs.Select(c => ExploreOutput.NeverShown(c)).Aggregate((a, b) => a.Intersect(b));
            var neverTaken = runs.Select(c => ExploreOutput.NeverTaken(c).Select(t => (t.Passage, t.Index))).Aggregate((a, b) => a.Intersect(b));

            Assert.Empty(neverShown);
            Assert.Empty(neverTaken);
            Assert.False(inSeries.Truncated || alone.Truncated, inSeries.File);
            Assert.Empty(inSeries.Restarts);
            Assert.Empty(inSeries.CycleStops);
            Assert.Empty(inSeries.NoChoice);
        }
    }

    /// <summary>
    /// Fixed, so that the samples are the same each time; other seeds may miss a late choice that
    /// these reach and fail the test above.
    /// </summary>
    private static readonly int[] SeriesSeeds = [1, 2, 3, 4];

    [Fact]
    public void Exploring_each_state_once_reaches_what_every_path_reaches_on_the_shipped_series()
    {
        // Flattens a coverage into labelled strings. Counts are reduced to "more than zero", since
        // a run that visits each state once walks fewer paths and so counts less, while what it
        // reaches must stay the same.
        static string[] Reached(Coverage c) =>
        [
            .. c.ShownCount.Keys.Select(id => "shown " + id),
            .. c.Choices.Where(x => x.Value.Offered > 0).Select(x => $"offered {x.Key}"),
            .. c.Choices.Where(x => x.Value.Locked > 0).Select(x => $"locked {x.Key}"),
            .. c.Choices.Where(x => x.Value.Taken > 0).Select(x => $"taken {x.Key}"),
            .. c.Endings.Keys.Select(id => "ending " + id),
            .. c.DeadEnds.Keys.Select(id => "dead end " + id),
            .. c.EndStates.Select(s => "state " + string.Join("|", s.Select(v => v.Key + "=" + StoryWalk.ValueText(v.Value)))),
        ];

        var every = Explorer.Explore(new ExploreRequest { Exhaustive = true, Language = "en" });
        var once = Explorer.Explore(new ExploreRequest { Exhaustive = true, Language = "en", OncePerState = true });

        Assert.Equal(every.Select(c => c.File), once.Select(c => c.File));
        for (var i = 0; i < every.Count; i++)
        {
            Assert.Equal(Reached(every[i]).Order(StringComparer.Ordinal), Reached(once[i]).Order(StringComparer.Ordinal));
            // Strictly fewer paths in each episode shows that the option took effect and did not
            // just repeat the full walk.
            Assert.True(once[i].Paths < every[i].Paths, every[i].File);
        }
    }

    [Fact]
    public void The_graph_draws_one_box_per_passage_and_marks_the_ones_never_shown()
    {
        var coverage = Explore(Faulty, exhaustive: true);

        var svg = XDocument.Parse(CoverageGraph.Draw(coverage));

        XNamespace ns = "http://www.w3.org/2000/svg";
        var boxes = svg.Descendants(ns + "g").ToList();
        Assert.Equal(coverage.Episode.D_Passage.Count, boxes.Count);
        // A box's title starts with the passage id and a space, so the space keeps longer ids with
        // the same beginning out.
        var orphan = Assert.Single(boxes, b => b.Element(ns + "title")!.Value.StartsWith("orphan ", StringComparison.Ordinal));
        Assert.Equal("#c0392b", orphan.Element(ns + "rect")!.Attribute("stroke")!.Value);
        Assert.Contains(svg.Descendants(ns + "text"), t => t.Value.StartsWith("2. Secret", StringComparison.Ordinal) && t.Attribute("fill")!.Value == "#c0392b");
        // Labels stand on a shape of their own, not on a stroke halo most renderers drop.
        Assert.DoesNotContain("paint-order", svg.ToString(), StringComparison.Ordinal);
        var label = svg.Descendants(ns + "text").First(t => t.Value.StartsWith("2. Secret", StringComparison.Ordinal));
        // XDocument.Parse drops the white space between elements by default, so the previous node
        // is the shape drawn just before the label, and thus beneath it.
        Assert.Equal(ns + "rect", ((XElement)label.PreviousNode!).Name);
    }

    /// <summary>
    /// With 26 characters a line, "2. Ask Marthe for her" has 21 and " secret" would make 28, so it
    /// wraps. In the third case "the lighthouse before the" has 25, but " …" would bring it to 27,
    /// so the last word goes too. A single word too long for a line is cut to 25 letters and the
    /// ellipsis.
    /// </summary>
    [Theory]
    [InlineData("1. Short", new[] { "1. Short" })]
    [InlineData("2. Ask Marthe for her secret recipe, and wait.", new[] { "2. Ask Marthe for her", "secret recipe, and wait." })]
    [InlineData("3. Follow the old keeper along the cliff path to the lighthouse before the tide (lock)", new[] { "3. Follow the old keeper", "along the cliff path to", "the lighthouse before …" })]
    [InlineData("4. Supercalifragilisticexpialidocious", new[] { "4.", "Supercalifragilisticexpia…" })]
    public void A_choice_label_is_wrapped_at_its_words_and_cut_only_after_its_third_line(string label, string[] lines) =>
        Assert.Equal(lines, CoverageGraph.Wrap(label, 26, 3));

    /// <summary>
    /// Overwrites the same file on each call. One episode file is asked for, so its coverage is the
    /// first in the list.
    /// </summary>
    private Coverage Explore(string xml, bool exhaustive, int seed = 1)
    {
        var path = Path.Combine(_folder.FullName, "E9.xml");
        File.WriteAllText(path, xml);
        return Explorer.Explore(new ExploreRequest { EpisodeFile = path, Exhaustive = exhaustive, Seed = seed, Walks = 50 })[0];
    }
}
