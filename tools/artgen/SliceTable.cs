using Storyloom.Engine.Graphics;

namespace ArtGen;

/// <summary>
/// Writes ui/nine_slices.json, the engine's <see cref="NineSliceTable"/>: for each nine-slice picture its fixed
/// border widths in pixels, the metadata a sliced picture needs and PNG cannot carry.
/// </summary>
public static class SliceTable
{
    public static void Write(IEnumerable<ArtItem> items, string file)
    {
        var table = new NineSliceTable(items.Where(i => i.Slice is not null).Select(i => KeyValuePair.Create(i.Name, i.Slice!.Value)));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, table.ToJson());
    }
}
