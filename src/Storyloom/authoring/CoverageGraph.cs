/*
 * Turns the coverage counts of one episode into a single SVG string. Draw first asks Layers for
 * rows of passage ids, gives each id the top-left corner of its box, then writes the header, the
 * edges and last the boxes. Layers finds the rows by a breadth-first walk over the links from
 * PassageLinks and then sorts each row to shorten the edges. DrawEdge and DrawBox append to the
 * shared StringBuilder and read the same place table, so the layout must be complete before either
 * runs. Wrap, Shorten, Escape and F prepare texts and numbers for the markup.
 */
using System.Globalization;
using System.Security;
using System.Text;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// Draws an episode's passage graph as SVG text, coloured by coverage: passages as boxes in layers by
/// their distance from the first one, choices as labelled edges. Shown passages and taken choices are
/// drawn plain; those never reached stand out in red.
/// </summary>
internal static class CoverageGraph
{
    /// <summary>
    /// All measures are SVG units. A box and its gap make a column step of 188 + 28 = 216, and a
    /// box and its layer gap a row step of 46 + 76 = 122.
    /// </summary>
    private const int BoxWidth = 188;
    private const int BoxHeight = 46;
    private const int Gap = 28;
    private const int LayerGap = 76;
    private const int Margin = 40;
    /// <summary>
    /// Room above the first row for the two header lines, whose baselines are at 30 and 52.
    /// </summary>
    private const int Header = 70;
    /// <summary>
    /// The arrow-missed marker in Draw repeats this red as a literal, so change both together.
    /// </summary>
    private const string Missed = "#c0392b";

    /// <summary>
    /// Needs an episode with at least one passage, since the width is taken from the fullest layer.
    /// </summary>
    public static string Draw(Coverage coverage)
    {
        var episode = coverage.Episode;
        var layers = Layers(episode);
        var place = new Dictionary<string, (double X, double Y)>(StringComparer.Ordinal);
        var widest = layers.Max(l => l.Count);
        // Three boxes in the widest layer give 80 + 564 + 56 = 700 units.
        var width = Margin * 2 + widest * BoxWidth + (widest - 1) * Gap;
        for (var row = 0; row < layers.Count; row++)
        {
            var layer = layers[row];
            var rowWidth = layer.Count * BoxWidth + (layer.Count - 1) * Gap;
            // Centres the row: a single box in a picture 700 wide starts at (700 - 188) / 2 = 256.
            var left = (width - rowWidth) / 2.0;
            for (var i = 0; i < layer.Count; i++)
            {
                place[layer[i]] = (left + i * (BoxWidth + Gap), Header + row * (BoxHeight + LayerGap));
            }
        }

        // Each layer counts with the gap below it, which leaves a bottom border: three layers give
        // 70 + 3 * 122 = 436.
        var height = Header + layers.Count * (BoxHeight + LayerGap);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}" font-family="DejaVu Sans, sans-serif">""").Append('\n');
        // Two markers are needed because an arrowhead does not take the stroke colour of the path
        // that uses it.
        svg.Append("""<defs><marker id="arrow" viewBox="0 0 10 10" refX="9" refY="5" markerWidth="7" markerHeight="7" orient="auto-start-reverse"><path d="M0,0 L10,5 L0,10 z" fill="#555"/></marker><marker id="arrow-missed" viewBox="0 0 10 10" refX="9" refY="5" markerWidth="7" markerHeight="7" orient="auto-start-reverse"><path d="M0,0 L10,5 L0,10 z" fill="#c0392b"/></marker></defs>""").Append('\n');
        svg.Append(CultureInfo.InvariantCulture, $"""<rect width="{width}" height="{height}" fill="#fbfaf7"/>""").Append('\n');
        // An id counts as shown by having a key here; the boxes and edges test for the key too and
        // do not look at the number.
        var shown = coverage.ShownCount.Count;
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Margin}" y="30" font-size="18" font-weight="bold" fill="#222">{Escape(coverage.File)}: {shown}/{episode.D_Passage.Count} passages shown, {coverage.Paths} paths</text>""").Append('\n');
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{Margin}" y="52" font-size="13" fill="#555">plain: shown / taken · red: never shown / never taken (dashed) · label: choice number and text</text>""").Append('\n');

        // SVG paints in document order, so edges go first and the boxes cover any line that passes
        // behind them.
        foreach (var (id, passage) in episode.D_Passage)
        {
            foreach (var link in PassageLinks.Of(passage))
            {
                DrawEdge(svg, coverage, id, passage, link, place);
            }
        }

        foreach (var (id, passage) in episode.D_Passage)
        {
            // The place lookup cannot miss, because Layers puts each passage of the episode into
            // exactly one row.
            DrawBox(svg, id, passage, place[id], coverage.ShownCount.ContainsKey(id));
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>Layers by distance from the first passage (unreached ones last), each ordered by its parents' places.</summary>
    private static List<List<string>> Layers(Episode episode)
    {
        // Holds the shortest number of links from the first passage; an id without an entry was
        // not reached.
        var depth = new Dictionary<string, int>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        if (episode.D_Passage.ContainsKey(episode.idFirstPassage))
        {
            depth[episode.idFirstPassage] = 0;
            queue.Enqueue(episode.idFirstPassage);
        }

        while (queue.Count > 0)
        {
            var id = queue.Dequeue();
            foreach (var link in PassageLinks.Of(episode.D_Passage[id]))
            {
                // TryAdd both tests and marks a passage, so the first and shortest distance stays
                // and loops end. With A to B, A to C and B to C, C stays at 1. Targets that are no
                // passage are skipped, which keeps the lookup by dequeued id valid.
                if (episode.D_Passage.ContainsKey(link.Target) && depth.TryAdd(link.Target, depth[id] + 1))
                {
                    queue.Enqueue(link.Target);
                }
            }
        }

        // Unreached passages share one row below the deepest reached one. If the first passage is
        // missing, nothing has a depth and they all land in row 0.
        var last = depth.Count == 0 ? 0 : depth.Values.Max() + 1;
        var layers = new List<List<string>>();
        foreach (var id in episode.D_Passage.Keys)
        {
            var row = depth.GetValueOrDefault(id, last);
            // The keys need not come in order of depth, so rows are added up to the one needed and
            // filled later.
            while (layers.Count <= row)
            {
                layers.Add([]);
            }

            layers[row].Add(id);
        }

        layers.RemoveAll(l => l.Count == 0);

        // One pass of the barycentre heuristic: a passage sits under the mean place of its parents.
        var order = new Dictionary<string, double>(StringComparer.Ordinal);
        // The top row keeps its order and gives the starting places for the rows below.
        for (var i = 0; i < layers[0].Count; i++)
        {
            order[layers[0][i]] = i;
        }

        for (var row = 1; row < layers.Count; row++)
        {
            // Only passages already in the order table count as parents, which means those in the
            // rows above; links from the same row or from below have no say yet. A parent that
            // links twice to a passage weighs twice.
            var parents = episode.D_Passage.Where(p => order.ContainsKey(p.Key))
                .SelectMany(p => PassageLinks.Of(p.Value).Select(l => (l.Target, Place: order[p.Key])))
                .ToLookup(x => x.Target, x => x.Place);
            // Parents at places 0 and 2 give a mean of 1. A passage without placed parents sorts
            // to the end, and ties keep their earlier order.
            layers[row] = layers[row].Select((id, i) => (id, i))
                .OrderBy(x => parents[x.id].Any() ? parents[x.id].Average() : double.MaxValue)
                .ThenBy(x => x.i)
                .Select(x => x.id).ToList();
            for (var i = 0; i < layers[row].Count; i++)
            {
                // The next row's means need the places after sorting, so they are stored before
                // going on.
                order[layers[row][i]] = i;
            }
        }

        return layers;
    }

    // Choice labels: columns and lines of their wrapping, and the measures of the 11-unit font.
    private const int LabelColumns = 26;
    /// <summary>
    /// Three lines of 26 characters make a label of at most 166.6 by 43 units, still narrower than
    /// a box.
    /// </summary>
    private const int LabelLines = 3;
    private const double LabelCharWidth = 6.1;
    private const double LabelLineHeight = 13;

    private static void DrawEdge(StringBuilder svg, Coverage coverage, string from, Passage passage, PassageLink link, Dictionary<string, (double X, double Y)> place)
    {
        // A link whose target is no passage has no box to point at, so it gets no edge.
        if (!place.TryGetValue(link.Target, out var to))
        {
            return;
        }

        var start = place[from];
        var isChoice = passage.type == PassageType.Choice;
        // Choices have their own counts, kept by passage and choice index. Other links have none,
        // so they are drawn as taken when both their ends were shown, whichever way the story
        // reached the target.
        var taken = isChoice
            ? coverage.Choices.GetValueOrDefault((from, link.Index)).Taken > 0
            : coverage.ShownCount.ContainsKey(from) && coverage.ShownCount.ContainsKey(link.Target);
        var colour = taken ? "#555" : Missed;
        var dash = taken ? "" : " stroke-dasharray=\"6 4\"";
        var marker = taken ? "arrow" : "arrow-missed";
        var x1 = start.X + BoxWidth / 2.0;
        var y1 = start.Y + BoxHeight;
        var x2 = to.X + BoxWidth / 2.0;
        var y2 = to.Y;
        string path;
        // Downward edges run from the middle of the bottom side to the middle of the top side.
        // Between neighbouring rows they span 76 units, so the bend is 38 and the curve leaves and
        // arrives vertically. Targets in the same row or above take the other branch.
        if (to.Y > start.Y)
        {
            var bend = (y2 - y1) / 2;
            path = F($"M{x1},{y1} C{x1},{y1 + bend} {x2},{y2 - bend} {x2},{y2}");
        }
        else
        {
            // A way back up goes round the right-hand side of both boxes.
            var side = Math.Max(start.X, to.X) + BoxWidth + Gap / 2.0;
            path = F($"M{start.X + BoxWidth},{start.Y + BoxHeight / 2.0} C{side + 40},{start.Y + BoxHeight / 2.0} {side + 40},{to.Y + BoxHeight / 2.0} {to.X + BoxWidth},{to.Y + BoxHeight / 2.0}");
        }

        svg.Append(CultureInfo.InvariantCulture, $"""<path d="{path}" fill="none" stroke="{colour}" stroke-width="1.6"{dash} marker-end="url(#{marker})"/>""").Append('\n');
        if (isChoice)
        {
            // For a choice passage the link's index is the place in L_Choice; the label counts
            // from 1.
            var choice = passage.L_Choice[link.Index];
            var lines = Wrap($"{link.Index + 1}. {choice.text}" + (choice.conditions.Length > 0 ? " (lock)" : ""), LabelColumns, LabelLines);
            // Near the target end, where the edges of one panel have fanned apart.
            var lx = x1 + ((x2 - x1) * 0.7);
            // On an upward edge this is halfway between the middles of the two boxes.
            var ly = to.Y > start.Y ? y1 + ((y2 - y1) * 0.7) : ((start.Y + to.Y) / 2) + (BoxHeight / 2.0);

            // A plain shape behind the words keeps them readable over the edges: every SVG
            // renderer draws a rectangle, where a stroke halo (paint-order) is dropped by many.
            var width = (lines.Max(l => l.Length) * LabelCharWidth) + 8;
            var height = (lines.Count * LabelLineHeight) + 4;
            var top = ly - (height / 2);
            svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{F(lx - (width / 2))}" y="{F(top)}" width="{F(width)}" height="{F(height)}" rx="3" fill="#fbfaf7" fill-opacity="0.92"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text font-size="11" text-anchor="middle" fill="{colour}">""");
            for (var i = 0; i < lines.Count; i++)
            {
                // Each line repeats x because an absolute x starts a new chunk that is centred on
                // its own. The first baseline is 12 units below the top of the plate, the next
                // ones 13 apart.
                svg.Append(CultureInfo.InvariantCulture, $"""<tspan x="{F(lx)}" y="{F(top + 2 + ((i + 1) * LabelLineHeight) - 3)}">{Escape(lines[i])}</tspan>""");
            }

            svg.Append("</text>").Append('\n');
        }
    }

    private static void DrawBox(StringBuilder svg, string id, Passage passage, (double X, double Y) at, bool shown)
    {
        // A passage never shown loses its type colour, but its shape and the type word in the box
        // still tell the type.
        var fill = shown ? TypeFill(passage.type) : "#f8d7da";
        var stroke = shown ? "#3d5a4a" : Missed;
        // 23 is half the box height, which gives the end passages fully round sides.
        var rounding = passage.type switch
        {
            PassageType.Choice => 18,
            PassageType.Condition or PassageType.Variable or PassageType.Jump or PassageType.Achievement => 2,
            PassageType.End or PassageType.DeadEnd => 23,
            _ => 7,
        };
        var dash = passage.type is PassageType.Condition or PassageType.Variable or PassageType.Jump or PassageType.Achievement ? " stroke-dasharray=\"4 2\"" : "";
        // The title keeps the whole id, as the text in the box is cut to 24 characters.
        svg.Append(CultureInfo.InvariantCulture, $"""<g><title>{Escape(id)} ({passage.type}){(shown ? "" : ": never shown")}</title>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{F(at.X)}" y="{F(at.Y)}" width="{BoxWidth}" height="{BoxHeight}" rx="{rounding}" fill="{fill}" stroke="{stroke}" stroke-width="{(shown ? 1.5 : 2.5).ToString(CultureInfo.InvariantCulture)}"{dash}/>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{F(at.X + BoxWidth / 2.0)}" y="{F(at.Y + 20)}" font-size="13" font-weight="bold" text-anchor="middle" fill="#222">{Escape(Shorten(id, 24))}</text>""");
        svg.Append(CultureInfo.InvariantCulture, $"""<text x="{F(at.X + BoxWidth / 2.0)}" y="{F(at.Y + 37)}" font-size="11" text-anchor="middle" fill="#555">{passage.type.ToString().ToLowerInvariant()}</text></g>""").Append('\n');
    }

    private static string TypeFill(PassageType type) => type switch
    {
        PassageType.Choice => "#fde9b8",
        PassageType.Condition => "#dbe7f5",
        PassageType.Variable => "#e6def5",
        PassageType.Jump or PassageType.Achievement => "#e8e8e8",
        PassageType.End => "#c9ebd2",
        PassageType.DeadEnd => "#f1d3c2",
        _ => "#ffffff",
    };

    /// <summary>
    /// The words of <paramref name="text"/> in lines of at most <paramref name="columns"/> characters
    /// (a longer word is cut), at most <paramref name="maxLines"/> of them, the last one ending in "…"
    /// when the text goes on.
    /// </summary>
    internal static List<string> Wrap(string text, int columns, int maxLines)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Guarantees that no single word is wider than a line.
            var piece = word.Length > columns ? Shorten(word, columns) : word;
            // The 1 is the joining space. With 8 columns, "open the" fits exactly and "door"
            // starts a new line.
            if (line.Length > 0 && line.Length + 1 + piece.Length > columns)
            {
                lines.Add(line);
                line = "";
            }

            line = line.Length == 0 ? piece : line + " " + piece;
        }

        // Added even when empty, so the result has at least one line and callers may take its
        // longest or last.
        lines.Add(line);
        if (lines.Count > maxLines)
        {
            lines = lines[..maxLines];
            var last = lines[^1];
            // Drops whole words until a space and "…" fit. A lone word is kept and left to
            // Shorten: with 26 columns, one of 25 letters gets its "…" without a space.
            while (last.Length + 2 > columns && last.LastIndexOf(' ') is > 0 and var space)
            {
                last = last[..space];
            }

            lines[^1] = Shorten(last + " …", columns);
        }

        return lines;
    }

    /// <summary>
    /// The "…" counts within the length, so "abcdef" at 4 becomes "abc…"; length must be at least
    /// 1.
    /// </summary>
    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";

    /// <summary>
    /// Applied after wrapping and shortening, so that an entity such as &amp;amp; is neither
    /// counted as text nor cut in two.
    /// </summary>
    private static string Escape(string text) => SecurityElement.Escape(text) ?? "";

    /// <summary>
    /// At most one decimal, with a point in any culture: a comma would separate two numbers in SVG
    /// path data.
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
