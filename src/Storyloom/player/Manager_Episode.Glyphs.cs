using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>
    /// Starts making, on a worker, the glyph atlases of every text size and face this screen draws (its
    /// own labels and those of its slot, choice and end panel templates, at the size they reach the
    /// screen): the first slot, the first choice panel and the end panel then find their glyphs drawn,
    /// instead of rasterising a whole atlas in their first frame. Only in the window, with the pictures.
    /// </summary>
    private void PrepareGlyphAtlases()
    {
        if (!prefetchPictures || rect_MainCanvas is not { } canvas)
        {
            return;
        }

        // Labels draw their glyphs at their size times the canvas scale (see Label.Draw).
        var matrix = canvas.WorldMatrix;
        var scale = MathF.Sqrt(MathF.Abs(matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21));
        if (!float.IsFinite(scale) || scale <= 0)
        {
            return;
        }

        var fonts = World.Fonts;
        var faces = new List<FontFace>();
        var sizes = new List<int>();
        void Add(Label label, float size, FontStyle style)
        {
            faces.Add((label.Font ?? fonts.Default).Resolve(style).Face);
            sizes.Add(GlyphAtlas.Quantize(size * scale));
        }

        Node?[] roots = [canvas.Node, template_Slot, template_LabelParent, template_Label, template_Label_InfoParent, template_Label_Info,
            template_ChoiceSlot, template_Choice, template_Choice_Tall, template_End];
        foreach (var root in roots)
        {
            foreach (var label in root?.GetComponentsInChildren<Label>() ?? [])
            {
                Add(label, label.FontSize, label.FontStyle);
            }
        }

        // The story's own texts may set words in bold or italics, and a tall screen draws them smaller.
        foreach (var story in (Node?[])[template_Label, template_Label_Info])
        {
            foreach (var label in story?.GetComponentsInChildren<Label>() ?? [])
            {
                foreach (var size in (float[])[label.FontSize, Theme.Of(World).Type.Caption])
                {
                    Add(label, size, FontStyle.Bold);
                    Add(label, size, FontStyle.Italic);
                    Add(label, size, FontStyle.Regular);
                }
            }
        }

        StartRoutine(AdoptGlyphAtlases(fonts.PrepareAtlases(faces, sizes)));
    }

    /// <summary>Takes in the atlases as they are made and has their pages uploaded ahead.</summary>
    private IEnumerator AdoptGlyphAtlases(Task making)
    {
        var fonts = World.Fonts;
        var platform = World.Platform;
        while (!making.IsCompleted)
        {
            yield return null;
            fonts.AdoptPrepared(platform.PrepareTexture);
        }

        fonts.AdoptPrepared(platform.PrepareTexture);
    }
}
