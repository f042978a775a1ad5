/*
 * Ties the packaged nine_slices.json to the code that reads it: parsing and writing it must give
 * the same text, and a loaded picture must carry its border.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Platform;

namespace Storyloom.Tests.Player;

public sealed class NineSliceContentTests
{
    private static string Table => Path.Combine(WorldOptions.DefaultContentFolder, "ui", "nine_slices.json");

    [Fact]
    public void The_packaged_slice_table_is_the_text_the_engine_writes_for_it()
    {
        // Carriage returns are dropped so that a checkout with Windows line endings compares
        // equal.
        var text = File.ReadAllText(Table).Replace("\r", "");

        Assert.Equal(text, NineSliceTable.Parse(text).ToJson());
    }

    [Fact]
    public void Packaged_text_boxes_load_with_the_border_of_the_slice_table()
    {
        var store = new ResourceStore(WorldOptions.DefaultContentFolder);

        Assert.Equal(new System.Numerics.Vector4(176, 64, 64, 96), store.LoadPicture("ui/dialog_box")!.Border);
    }
}
