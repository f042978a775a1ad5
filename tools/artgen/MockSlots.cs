using ArtGen.Art;
using ArtGen.Art.People;
using ArtGen.Art.Scenes;
using ArtGen.Raster;
using Storyloom.Engine.Graphics;

namespace ArtGen;

/// <summary>
/// Lays a few typical slots out the way the episode files place them (offsets from the slot's
/// centre, y up; text boxes as nine-slices at the bottom), to judge sizes and colours together.
/// Text itself is stood in for by grey bars.
/// </summary>
public static class MockSlots
{
    public static void Write(string file)
    {
        var items = Catalogue.All().ToDictionary(i => i.Name);
        Canvas Pic(string name)
        {
            var item = items[name];
            var c = new Canvas(item.W, item.H);
            item.Draw(c);
            return c;
        }
        var sheet = new Canvas(1080 * 3, 1920);
        // 1: a dialog over the harbour, Jules on the right.
        Slot(sheet, 0, Pic("bg/harbour_dusk"), [(Pic("char/jules_neutral"), 220, -250, 1f)], Pic("ui/dialog_box"), items["ui/dialog_box"].Slice!.Value, 156, 4);
        // 2: two characters in the library with a narration box.
        Slot(sheet, 1, Pic("bg/library"), [(Pic("char/iris_neutral"), -240, -250, 1f), (Pic("char/varin_smug"), 230, -250, 1f)], Pic("ui/textbox"), items["ui/textbox"].Slice!.Value, 110, 3);
        // 3: two split panels.
        var panels = new Canvas(1080, 1920);
        var top = new Canvas(1080, 960);
        top.Draw(Pic("bg/panel_warm"), 0, 0, 1f);
        var key = Pic("prop/key");
        top.Draw(key, 540 - key.W * 1.3f / 2, 480 - 120 - key.H * 1.3f / 2, 1.3f);
        panels.Draw(top, 0, 0, 1f);
        var bottom = new Canvas(1080, 960);
        bottom.Draw(Pic("bg/panel_dusk"), 0, 0, 1f);
        var odile = Pic("char/odile_smile");
        bottom.Draw(odile, 540 - odile.W * 0.9f / 2, 480 + 330 - odile.H * 0.9f / 2, 0.9f);
        panels.Draw(bottom, 0, 960, 1f);
        sheet.Draw(panels, 2160, 0, 1f);
        PngWriter.Write(sheet, file);
    }

    private static void Slot(Canvas sheet, int index, Canvas bg, (Canvas Pic, float X, float Y, float Scale)[] people, Canvas box, SliceBorder s, float k, int lines)
    {
        var slot = new Canvas(1080, 1920);
        slot.Draw(bg, 0, 0, 1f);
        foreach (var (pic, x, y, scale) in people)
        {
            slot.Draw(pic, 540 + x - pic.W * scale / 2, 960 - y - pic.H * scale / 2, scale);
        }
        float h = lines * 46f;
        float bh = h + k, bw = 1080 - 72, bx = 36, by = 1920 - 60 - bh;
        NineSlice(slot, box, s, bx, by, bw, bh);
        for (int i = 0; i < lines; i++)
        {
            slot.Fill(slot.NewPath().RoundRect(bx + 60, by + bh - 44 - h + i * 46 + 10, bw - 120 - (i == lines - 1 ? 300 : 0), 24, 12), Palette.Ink.WithAlpha(0.35f));
        }
        sheet.Draw(slot, index * 1080, 0, 1f);
    }

    private static void NineSlice(Canvas dst, Canvas src, SliceBorder s, float x, float y, float w, float h)
    {
        float[] sx = [0, s.Left, src.W - s.Right, src.W], dx = [x, x + s.Left, x + w - s.Right, x + w];
        float[] sy = [0, s.Top, src.H - s.Bottom, src.H], dy = [y, y + s.Top, y + h - s.Bottom, y + h];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                dst.DrawRegion(src, sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j], dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            }
        }
    }
}
