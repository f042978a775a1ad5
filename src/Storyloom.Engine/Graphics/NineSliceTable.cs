using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Storyloom.Engine.Graphics;

/// <summary>
/// The nine-slice borders of a content folder's pictures: "ui/nine_slices.json", one entry per sliced picture
/// by its resource path, <c>{"ui/panel": {"left": 72, "top": 72, "right": 72, "bottom": 72}}</c>. PNG cannot
/// carry the border, so the art generator writes this table and the resource store reads it.
/// </summary>
public sealed class NineSliceTable
{
    /// <summary>The table's resource path inside a content folder.</summary>
    public const string ResourcePath = "ui/nine_slices";

    private readonly Dictionary<string, SliceBorder> _borders;

    public NineSliceTable(IEnumerable<KeyValuePair<string, SliceBorder>> borders)
    {
        _borders = new Dictionary<string, SliceBorder>(borders, StringComparer.Ordinal);
    }

    public static NineSliceTable Empty { get; } = new([]);

    public int Count => _borders.Count;

    public bool TryGet(string path, out SliceBorder border) => _borders.TryGetValue(path, out border);

    /// <summary>Reads a table; a side left out is 0.</summary>
    /// <exception cref="FormatException">The text is not a table of borders.</exception>
    public static NineSliceTable Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var borders = new Dictionary<string, SliceBorder>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var e = entry.Value;
                borders[entry.Name] = new SliceBorder(Side(e, "left"), Side(e, "top"), Side(e, "right"), Side(e, "bottom"));
            }

            return new NineSliceTable(borders);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new FormatException($"{ResourcePath}.json is not a table of borders: {ex.Message}", ex);
        }

        static float Side(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetSingle() : 0;
    }

    /// <summary>The table as the file holds it: entries sorted by path, one a line, so a change shows as a small diff.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\n");
        var names = _borders.Keys.Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < names.Count; i++)
        {
            var b = _borders[names[i]];
            sb.Append(CultureInfo.InvariantCulture, $"  \"{JsonEncodedText.Encode(names[i])}\": {{ \"left\": {b.Left}, \"top\": {b.Top}, \"right\": {b.Right}, \"bottom\": {b.Bottom} }}");
            sb.Append(i + 1 < names.Count ? ",\n" : "\n");
        }

        return sb.Append("}\n").ToString();
    }
}
