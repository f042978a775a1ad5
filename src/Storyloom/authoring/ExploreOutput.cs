/*
 * Turns the coverage gathered by the explorer's walks into a text report or one JSON document, and
 * answers whether an episode has gaps. It only reads the Coverage objects and writes to the
 * TextWriter it is given. The two queries for what was never shown or never taken run lazily and
 * feed the gap check, the text report and the findings of ExploreFindings, so a change to either
 * shifts all three. The JSON does not use them: it lists the raw counts, zeros included, and
 * leaves the judging to its reader.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>The coverage report: a readable table per episode, or one JSON document for authors' own checks.</summary>
internal static class ExploreOutput
{
    /// <summary>Whether the walks found something an author must look at: a passage or choice never reached, a restart, a stuck panel, a cycle stop.</summary>
    public static bool HasGaps(Coverage c) =>
        NeverShown(c).Any() || NeverTaken(c).Any() || c.Restarts.Count > 0 || c.NoChoice.Count > 0 || c.CycleStops.Count > 0;

    /// <summary>
    /// The absence of an entry in ShownCount is what marks a passage as not shown; the count itself
    /// is not looked at. Ids come in the order of D_Passage.
    /// </summary>
    public static IEnumerable<string> NeverShown(Coverage c) => c.Episode.D_Passage.Keys.Where(id => !c.ShownCount.ContainsKey(id));

    /// <summary>Every choice never taken, with whether it was ever offered and the locks it has.</summary>
    public static IEnumerable<(string Passage, int Index, Choice Choice, bool Offered)> NeverTaken(Coverage c) =>
        from p in c.Episode.D_Passage
        where p.Value.type == PassageType.Choice && c.ShownCount.ContainsKey(p.Key)
        from i in Enumerable.Range(0, p.Value.L_Choice.Count)
        let counts = c.Choices.GetValueOrDefault((p.Key, i))
        where counts.Taken == 0
        select (p.Key, i, p.Value.L_Choice[i], counts.Offered > 0);

    /// <summary>
    /// All conditions are joined into one line, so two expressions "a &gt; 1" and "b" give "a &gt;
    /// 1 &amp;&amp; b". A null expression becomes empty text, and a choice without conditions gives
    /// an empty string.
    /// </summary>
    public static string Locks(Choice choice) => string.Join(" && ", choice.conditions.Select(x => x.expression ?? ""));

    /// <summary>
    /// The exhaustive flag only picks the wording of the heading and applies to every coverage in
    /// the list, so coverages of both sorts of run should not be mixed in one call.
    /// </summary>
    public static void WriteText(IReadOnlyList<Coverage> coverages, bool exhaustive, TextWriter o)
    {
        foreach (var c in coverages)
        {
            var passages = c.Episode.D_Passage.Count;
            // Only choice panels count, the same filter NeverTaken uses.
            var choices = c.Episode.D_Passage.Values.Sum(p => p.type == PassageType.Choice ? p.L_Choice.Count : 0);
            // Having an entry is not enough: a choice that was offered but never picked has one
            // with Taken at 0.
            var taken = c.Choices.Count(x => x.Value.Taken > 0);
            o.WriteLine($"{c.File}: {c.Paths} paths ({(exhaustive ? c.Truncated ? "every path, cut short at the bound" : "every path" : "random walks")})");
            o.WriteLine($"  passages shown   {c.ShownCount.Count}/{passages}");
            o.WriteLine($"  choices taken    {taken}/{choices}");
            Section(o, "never shown", NeverShown(c).Select(id => $"{id} ({c.Episode.D_Passage[id].type})"));
            // Choices are numbered from 1 here, as in ExploreFindings, so index 0 prints as #1;
            // the JSON keeps the index from 0.
            Section(o, "choices never taken", NeverTaken(c).Select(t =>
                $"{t.Passage} #{t.Index + 1} \"{t.Choice.text}\": " + (t.Offered ? "offered but never picked" : $"never offered, locked by {Locks(t.Choice)}")));
            // Ids are padded to 16 characters to line up the counts; a longer id is printed whole
            // and pushes its count to the right. The variable ranges follow only when values were
            // recorded for that ending.
            Section(o, "endings", c.Endings.Select(e => $"{e.Key,-16} {Paths(e.Value)}" +
                (c.EndingValues.TryGetValue(e.Key, out var values) ? "  " + string.Join("; ", values.Select(v => $"{v.Key} {Coverage.Range(v.Value)}")) : "")));
            Section(o, "dead ends", c.DeadEnds.Select(d => $"{d.Key,-16} {Paths(d.Value)}"));
            Section(o, "stuck (every choice locked)", c.NoChoice.Select(d => $"{d.Key,-16} {Paths(d.Value)}"));
            Section(o, "restarts (missing passages)", c.Restarts.Select(r => $"\"{r.Key.Missing}\" named by {r.Key.From}: {Paths(r.Value)}"));
            Section(o, "cycle stops", c.CycleStops.Select(d => $"{d.Key,-16} {Paths(d.Value)}"));
            if (c.LoopStops > 0)
            {
                o.WriteLine($"  loops: {Paths(c.LoopStops)} came back to a state already played and were not played further");
            }

            o.WriteLine();
        }
    }

    private static string Paths(int n) => n == 1 ? "1 path" : $"{n} paths";

    /// <summary>
    /// An empty section leaves out its title too, so a heading missing from the report means there
    /// was nothing to list.
    /// </summary>
    private static void Section(TextWriter o, string title, IEnumerable<string> lines)
    {
        // Runs the lazy query once, for both the emptiness test and the output.
        var list = lines.ToList();
        if (list.Count == 0)
        {
            return;
        }

        o.WriteLine($"  {title}:");
        foreach (var line in list)
        {
            o.WriteLine($"    {line}");
        }
    }

    /// <summary>
    /// The document is built in memory because Utf8JsonWriter emits bytes and cannot write to a
    /// TextWriter; nothing reaches the output if building it throws. Authors' checks read the
    /// property names, so renaming one breaks them.
    /// </summary>
    public static void WriteJson(IReadOnlyList<Coverage> coverages, TextWriter o)
    {
        using var stream = new MemoryStream();
        using (var j = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            j.WriteStartArray();
            foreach (var c in coverages)
            {
                j.WriteStartObject();
                j.WriteString("file", c.File);
                j.WriteNumber("paths", c.Paths);
                j.WriteBoolean("truncated", c.Truncated);
                j.WriteStartObject("passages");
                foreach (var (id, p) in c.Episode.D_Passage)
                {
                    j.WriteStartObject(id);
                    j.WriteString("type", p.type.ToString());
                    // A passage that was never shown is still listed, with 0.
                    j.WriteNumber("shown", c.ShownCount.GetValueOrDefault(id));
                    j.WriteEndObject();
                }

                j.WriteEndObject();
                j.WriteStartArray("choices");
                foreach (var (id, p) in c.Episode.D_Passage.Where(p => p.Value.type == PassageType.Choice))
                {
                    for (var i = 0; i < p.L_Choice.Count; i++)
                    {
                        // A choice no walk came to has no entry and reads as zeros. Unlike
                        // NeverTaken, this also lists the choices of panels that were never shown.
                        var n = c.Choices.GetValueOrDefault((id, i));
                        j.WriteStartObject();
                        j.WriteString("passage", id);
                        j.WriteNumber("index", i);
                        j.WriteString("text", p.L_Choice[i].text);
                        j.WriteString("target", p.L_Choice[i].target);
                        j.WriteNumber("offered", n.Offered);
                        j.WriteNumber("locked", n.Locked);
                        j.WriteNumber("taken", n.Taken);
                        if (p.L_Choice[i].conditions.Length > 0)
                        {
                            j.WriteString("lock", Locks(p.L_Choice[i]));
                        }
                        else
                        {
                            j.WriteNull("lock");
                        }

                        j.WriteEndObject();
                    }
                }

                j.WriteEndArray();
                j.WriteStartObject("endings");
                foreach (var (id, n) in c.Endings)
                {
                    j.WriteStartObject(id);
                    j.WriteNumber("paths", n);
                    j.WriteStartObject("variables");
                    // An ending without recorded values gets an empty "variables" object.
                    foreach (var (name, values) in c.EndingValues.GetValueOrDefault(id) ?? [])
                    {
                        j.WriteStartArray(name);
                        foreach (var v in values)
                        {
                            // Values keep their JSON type, so a check can compare numbers and
                            // booleans directly; every other variable type is written as its
                            // string, or null.
                            switch (v.type)
                            {
                                case VariableType.Int:
                                    j.WriteNumberValue(v.valueInt);
                                    break;
                                case VariableType.Bool:
                                    j.WriteBooleanValue(v.valueBool);
                                    break;
                                default:
                                    if (v.valueString is null)
                                    {
                                        j.WriteNullValue();
                                    }
                                    else
                                    {
                                        j.WriteStringValue(v.valueString);
                                    }

                                    break;
                            }
                        }

                        j.WriteEndArray();
                    }

                    j.WriteEndObject();
                    j.WriteEndObject();
                }

                j.WriteEndObject();
                Counts(j, "deadEnds", c.DeadEnds);
                Counts(j, "stuck", c.NoChoice);
                Counts(j, "cycleStops", c.CycleStops);
                j.WriteStartArray("restarts");
                // An array rather than an object keyed by id, because the key is a pair: one
                // missing passage can be named from several places.
                foreach (var ((missing, from), n) in c.Restarts)
                {
                    j.WriteStartObject();
                    j.WriteString("missing", missing);
                    j.WriteString("from", from);
                    j.WriteNumber("paths", n);
                    j.WriteEndObject();
                }

                j.WriteEndArray();
                j.WriteNumber("loopStops", c.LoopStops);
                j.WriteEndObject();
            }

            j.WriteEndArray();
        }

        o.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// Writes one property per id. An empty dictionary still gives an empty object, so the property
    /// is present for every episode.
    /// </summary>
    private static void Counts(Utf8JsonWriter j, string name, Dictionary<string, int> counts)
    {
        j.WriteStartObject(name);
        foreach (var (id, n) in counts)
        {
            j.WriteNumber(id, n);
        }

        j.WriteEndObject();
    }
}
