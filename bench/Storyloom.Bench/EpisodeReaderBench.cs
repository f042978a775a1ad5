/*
 * Sets the cost of reading an episode against the cost of parsing its XML, on one generated text
 * held in memory. Setup builds that text before anything is timed, and the three benchmarks go
 * over it at rising depth: parser alone, parser with its values taken out, full reader. BarePass
 * and Read are static and take their text as an argument, so BenchProgram can also run them once
 * on a file, outside BenchmarkDotNet. ReportShippedReads measures the shipped episodes by hand
 * with the GC counters. The nested EpisodeText writes the text, passing one seeded Random through
 * its helpers, so the order of the draws is part of the result.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using BenchmarkDotNet.Attributes;
using Storyloom.Logic;

namespace Storyloom.Bench;

/// <summary>
/// Reading a large episode file into the story records, against a bare pass of the XML parser over
/// the same text (the floor any streamed reader stands on). Goal: at most twice the bare pass.
/// </summary>
[MemoryDiagnoser]
public class EpisodeReaderBench
{
    private string _xml = "";

    [Params(10_000)]
    public int Passages { get; set; }

    /// <summary>
    /// Generation and the trial read happen here, outside the measured time. The ids p0, p1 and so
    /// on are distinct, so a complete read must give exactly Passages records; a lower count means
    /// passages were lost.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _xml = EpisodeText.Generate(Passages, seed: 7);
        // Fail the run at once, rather than measure a reader that stops on its first passage.
        var episode = new Episode();
        new EpisodeReader(new StoryLogic()).ReadEpisode(_xml, episode);
        if (episode.D_Passage.Count != Passages)
        {
            throw new InvalidOperationException($"The generated episode read as {episode.D_Passage.Count} passages, not {Passages}.");
        }
    }

    /// <summary>
    /// As the baseline, this gives the other two methods their ratio; the goal of twice the bare
    /// pass is a ratio of 2 for ReadEpisode.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int BareXmlReaderPass() => BarePass(_xml);

    internal static int BarePass(string xml)
    {
        using var text = new StringReader(xml);
        // The settings come from the cursor type, as in XmlReaderValuesPass, so the two passes
        // differ only in the values taken out and not in how the parser is set up.
        using var reader = XmlReader.Create(text, EpisodeXmlCursor.CreateSettings());
        // Read stops on elements, texts and end tags but not on attributes: <a b="1">x</a> counts
        // 3. The xml-pass command turns a count above zero into exit code 0; malformed XML throws
        // instead.
        var nodes = 0;
        while (reader.Read())
        {
            nodes++;
        }

        return nodes;
    }

    /// <summary>
    /// The bare pass plus taking every attribute and text value out of the parser, without building
    /// anything: the least any reader of these files pays before it makes a single record.
    /// </summary>
    [Benchmark]
    public int XmlReaderValuesPass()
    {
        using var text = new StringReader(_xml);
        using var reader = XmlReader.Create(text, EpisodeXmlCursor.CreateSettings());
        // The cursor works on the same reader the loop advances, so its values belong to the node
        // the reader stands on and must be taken before the next Read.
        var cursor = new EpisodeXmlCursor(reader, fileName: null);
        var characters = 0;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element)
            {
                // Leaves the reader on the element's attributes; the next Read still goes on to
                // the node after the start tag, so no step back is needed.
                while (cursor.NextAttribute())
                {
                    characters += cursor.ValueChars().Length;
                }
            }
            else if (reader.NodeType == XmlNodeType.Text)
            {
                characters += cursor.ValueChars().Length;
            }
        }

        // Returning the sum gives the benchmark a result that depends on each value, so the work
        // can't be dropped as dead code.
        return characters;
    }

    [Benchmark]
    public int ReadEpisode() => Read(_xml);

    /// <summary>
    /// Makes a new Episode and StoryLogic at each call, so repeated reads don't add to the same
    /// records. The count returned serves as the benchmark's result, as the report's passage figure
    /// and as the read-episode command's test for success.
    /// </summary>
    internal static int Read(string xml)
    {
        var episode = new Episode();
        new EpisodeReader(new StoryLogic()).ReadEpisode(xml, episode);
        return episode.D_Passage.Count;
    }

    /// <summary>
    /// Reads each shipped episode after a full collection (its methods compiled by earlier reads) and
    /// writes what the read allocated and how many collections fell inside it.
    /// </summary>
    internal static void ReportShippedReads(TextWriter output)
    {
        // GetFiles promises no order; the ordinal sort keeps the report's lines in the same order
        // on different machines and cultures.
        foreach (var file in Directory.GetFiles(Engine.WorldOptions.DefaultContentFolder, "E*-zov*.xml").Order(StringComparer.Ordinal))
        {
            var xml = File.ReadAllText(file);
            for (var i = 0; i < 3; i++)
            {
                Read(xml);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees what the finalizers have just let go of, so that garbage
            // from the warm-up reads is less likely to set off a collection inside the measured
            // one.
            GC.Collect();
            // Taken after the forced collections so that they are not counted. Generation 0 is
            // enough, since a collection of an older generation raises this count too.
            var collections = GC.CollectionCount(0);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var passages = Read(xml);
            // Turns the starting value into a difference, before the report line is formatted and
            // allocates on its own account. The counter covers this thread only.
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            collections = GC.CollectionCount(0) - collections;
            // The division is between integers and rounds down: 2,047 bytes are shown as 1 KB.
            output.WriteLine(FormattableString.Invariant($"{Path.GetFileName(file)}: {passages} passages, {allocated / 1024} KB allocated, {collections} collections"));
        }
    }

    /// <summary>A deterministic episode with the mix of a real one: mostly slots with texts, entities and animations, then choices, conditions, assignments and jumps.</summary>
    internal static class EpisodeText
    {
        /// <summary>
        /// These words, like the two lists below, are appended to the XML unescaped, so an entry
        /// must not contain an ampersand, an angle bracket or a double quote. Changing the length
        /// of a list also changes which entries a given seed picks.
        /// </summary>
        private static readonly string[] Words = ["la", "forêt", "était", "sombre", "et", "le", "vent", "soufflait", "entre", "les", "arbres", "«", "Alice", "»", "regarda", "derrière", "elle", "puis", "reprit", "sa", "route", "vers", "château"];
        private static readonly string[] Eases = ["inSine", "outQuad", "inOutCubic", "outBack", "linear", "outBounce"];
        private static readonly string[] Transitions = ["none", "split", "split_tap", "split_delay", "wait_anim"];

        /// <summary>
        /// Passages form a chain, each pointing to the id after it, and the last one is the end.
        /// The same count and seed give the same text, apart from line endings, which AppendLine
        /// takes from the platform.
        /// </summary>
        public static string Generate(int passages, int seed)
        {
            // The one source of chance for the whole text: adding, removing or moving a draw in a
            // helper changes everything generated after it, and so the figures measured.
            var random = new Random(seed);
            // Room for 1,200 characters a passage, 12 million for 10,000, to spare the builder
            // repeated growth; a longer text still fits, as the builder extends itself.
            var xml = new StringBuilder(passages * 1200);
            xml.AppendLine("<?xml version=\"1.0\" encoding=\"utf-8\"?>");
            xml.AppendLine("<episode>");
            // Declares the names used further on: score and met_alice in conditions and
            // assignments, hero in the sentences.
            xml.AppendLine("  <global><var type=\"integer\" name=\"score\"/><var type=\"boolean\" name=\"met_alice\"/><var type=\"string\" name=\"hero\"/></global>");
            xml.AppendLine("  <local><var type=\"integer\" name=\"clues\"/></local>");
            for (var i = 0; i < passages; i++)
            {
                var id = "p" + i.ToString(CultureInfo.InvariantCulture);
                var next = "p" + (i + 1).ToString(CultureInfo.InvariantCulture);
                // Tested before the switch, so the end replaces whatever kind its index would have
                // had, and no passage points to an id that doesn't exist.
                if (i == passages - 1)
                {
                    xml.Append("  <passage id=\"").Append(id).AppendLine("\" type=\"end\"/>");
                    continue;
                }

                // Out of ten passages, six are slots and four are one of each other kind. With
                // 10,000, that is 1,000 each of choices, conditions, assignments and jumps or
                // achievements, 5,999 slots and the end, which takes the place of slot 9,999.
                switch (i % 10)
                {
                    case 3:
                        Choice(xml, random, id, next);
                        break;
                    case 5:
                        xml.Append("  <passage id=\"").Append(id).AppendLine("\" type=\"condition\">");
                        // Both branches lead to the same next passage, the second without an
                        // expression, so the chain goes on whatever the variables hold.
                        xml.Append("    <conditions><branch><expression>score &gt; ").Append(random.Next(5)).Append(" &amp;&amp; met_alice</expression><target>").Append(next).Append("</target></branch><branch><target>").Append(next).AppendLine("</target></branch></conditions>");
                        xml.AppendLine("  </passage>");
                        break;
                    case 6:
                        xml.Append("  <passage id=\"").Append(id).AppendLine("\" type=\"variable\">");
                        xml.Append("    <next>").Append(next).AppendLine("</next>");
                        xml.AppendLine("    <variables><set>score = score + 1</set><set>met_alice = true</set></variables>");
                        xml.AppendLine("  </passage>");
                        break;
                    case 8:
                        xml.Append("  <passage id=\"").Append(id).Append("\" type=\"").Append(random.Next(2) == 0 ? "jump" : "achievement").AppendLine("\">");
                        xml.Append("    <next>").Append(next).AppendLine("</next>");
                        xml.AppendLine("  </passage>");
                        break;
                    default:
                        // The slot's type follows the index and uses no draw: 0 is a narration, 4
                        // a dialog (4 % 3 = 1), 2 an info.
                        Slot(xml, random, id, next, (i % 3) switch { 0 => "narration", 1 => "dialog", _ => "info" });
                        break;
                }
            }

            xml.AppendLine("</episode>");
            return xml.ToString();
        }

        private static void Slot(StringBuilder xml, Random random, string id, string next, string type)
        {
            xml.Append("  <passage id=\"").Append(id).Append("\" type=\"").Append(type).AppendLine("\">");
            xml.Append("    <format height=\"").Append(300 + random.Next(900)).AppendLine("\"/>");
            xml.Append("    <position x=\"").Append(Number(random, 200)).Append("\" y=\"").Append(Number(random, 400)).AppendLine("\"/>");
            xml.AppendLine("    <scale x=\"1.1\" y=\"1.1\"/>");
            xml.Append("    <next transition=\"").Append(Transitions[random.Next(Transitions.Length)]).Append("\">").Append(next).AppendLine("</next>");
            xml.Append("    <background><image>bg/place_").Append(random.Next(40)).AppendLine("</image><position x=\"0\" y=\"-120\"/><scale x=\"1\" y=\"1\"/></background>");
            xml.AppendLine("    <entities>");
            // The upper bound of Next is exclusive: 1 to 3 entities here, then 0 to 3 animations
            // and 1 or 2 texts below.
            for (var e = random.Next(1, 4); e > 0; e--)
            {
                Entity(xml, random, "      ");
            }

            xml.AppendLine("    </entities>");
            xml.AppendLine("    <animations>");
            for (var a = random.Next(0, 4); a > 0; a--)
            {
                // Drawn once and kept, because path and value must agree: about one animation in
                // four sets a sprite by name, the others move x to a number.
                var stringValued = random.Next(4) == 0;
                xml.Append("      <anim insert=\"").Append(random.Next(2) == 0 ? "" : Number(random, 3)).Append("\" path=\"")
                    .Append(stringValued ? "entity,alice,sprite" : "entity,alice,position,x").Append("\" value=\"")
                    .Append(stringValued ? "chars/alice_smile" : Number(random, 500)).Append("\" ease=\"").Append(Eases[random.Next(Eases.Length)])
                    .Append("\" easeTime=\"").Append(Number(random, 2)).Append("\" easeLoops=\"").Append(random.Next(3))
                    .AppendLine("\" easeLoopType=\"yoyo\"/>");
            }

            xml.AppendLine("    </animations>");
            xml.AppendLine("    <textes>");
            for (var t = random.Next(1, 3); t > 0; t--)
            {
                xml.AppendLine("      <texte>");
                xml.AppendLine("        <background>ui/box_dialog</background>");
                xml.AppendLine("        <valign>center</valign>");
                if (type == "dialog")
                {
                    xml.AppendLine("        <speaker>Alice</speaker>");
                }

                xml.AppendLine("        <tl_status>1</tl_status>");
                xml.Append("        <text>").Append(Sentence(random)).AppendLine("</text>");
                xml.AppendLine("        <margin top=\"20\" bottom=\"20\" left=\"40\" right=\"40\"/>");
                xml.AppendLine("        <padding top=\"10\" bottom=\"10\" left=\"24\" right=\"24\"/>");
                xml.AppendLine("      </texte>");
            }

            xml.AppendLine("    </textes>");
            xml.AppendLine("  </passage>");
        }

        private static void Choice(StringBuilder xml, Random random, string id, string next)
        {
            xml.Append("  <passage id=\"").Append(id).AppendLine("\" type=\"choice\">");
            xml.AppendLine("    <format height=\"900\"/>");
            xml.AppendLine("    <choices>");
            // Two or three choices, written with c counting down, so three of them get y 480, 320
            // and 160.
            for (var c = random.Next(2, 4); c > 0; c--)
            {
                xml.AppendLine("      <choice>");
                xml.Append("        <position x=\"0\" y=\"").Append(c * 160).AppendLine("\"/>");
                xml.AppendLine("        <format height=\"140\"/>");
                xml.AppendLine("        <entities>");
                Entity(xml, random, "          ");
                xml.AppendLine("        </entities>");
                xml.AppendLine("        <background><image>ui/choice</image></background>");
                xml.AppendLine("        <valign>center</valign>");
                xml.AppendLine("        <tl_status>0</tl_status>");
                xml.AppendLine("        <margin top=\"10\" bottom=\"10\" left=\"30\" right=\"30\"/>");
                // Only the last choice written has a condition, which leaves at least one without.
                if (c == 1)
                {
                    xml.AppendLine("        <conditions><condition><expression>score &gt;= 3</expression></condition></conditions>");
                }

                xml.Append("        <text>").Append(Sentence(random)).AppendLine("</text>");
                xml.Append("        <target>").Append(next).AppendLine("</target>");
                xml.AppendLine("      </choice>");
            }

            xml.AppendLine("    </choices>");
            xml.AppendLine("  </passage>");
        }

        /// <summary>
        /// The indent changes only the leading spaces; the entity itself is written on a single
        /// line.
        /// </summary>
        private static void Entity(StringBuilder xml, Random random, string indent)
        {
            xml.Append(indent).Append("<entity><name>char_").Append(random.Next(6)).Append("</name><sprite>chars/char_").Append(random.Next(30))
                .Append("</sprite><position x=\"").Append(Number(random, 500)).Append("\" y=\"").Append(Number(random, 800))
                .Append("\"/><rotation x=\"0\" y=\"0\" z=\"").Append(Number(random, 30)).Append("\"/><scale x=\"0.9\" y=\"0.9\"/><opacity>")
                .Append(random.Next(2) == 0 ? "1" : "0.75").AppendLine("</opacity><tint r=\"1\" g=\"1\" b=\"1\"/></entity>");
        }

        private static string Sentence(Random random)
        {
            var sentence = new StringBuilder();
            for (var w = random.Next(8, 30); w > 0; w--)
            {
                sentence.Append(Words[random.Next(Words.Length)]).Append(' ');
            }

            // A plain string, not an interpolated one: the dollar sign and both pairs of braces
            // reach the XML as they stand, after 8 to 29 words.
            return sentence.Append("${{hero}}.").ToString();
        }

        /// <summary>
        /// Gives a value from 0 up to range with at most two decimals and a point in any culture: a
        /// draw of 0.25 with range 30 gives 7.5. Rounding can reach the range itself, as 2.997
        /// becomes 3.
        /// </summary>
        private static string Number(Random random, int range) =>
            (random.NextDouble() * range).ToString("0.##", CultureInfo.InvariantCulture);
    }
}
