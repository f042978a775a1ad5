using System.Text;

namespace ArtGen;

/// <summary>
/// Writes ui/nine_slices.json: for each nine-slice picture its fixed border widths in pixels, the
/// metadata a sliced picture needs and PNG cannot carry.
/// </summary>
public static class SliceTable
{
    public static void Write(IEnumerable<ArtItem> items, string file)
    {
        var sb = new StringBuilder("{\n");
        var sliced = items.Where(i => i.Slice is not null).OrderBy(i => i.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < sliced.Count; i++)
        {
            var s = sliced[i].Slice!;
            sb.Append($"  \"{sliced[i].Name}\": {{ \"left\": {s.Left}, \"top\": {s.Top}, \"right\": {s.Right}, \"bottom\": {s.Bottom} }}");
            sb.Append(i + 1 < sliced.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, sb.ToString());
    }
}
