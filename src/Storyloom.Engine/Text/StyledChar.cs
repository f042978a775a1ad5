using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Text;

/// <summary>One character of a rich text after its tags are read.</summary>
internal struct StyledChar
{
    public int Codepoint;
    public FontStyle Style;
    public float Size;

    /// <summary>The colour of a colour tag, when one applies.</summary>
    public Color? Color;

    /// <summary>A line break (newline or &lt;br&gt;), not drawn.</summary>
    public bool Break;
}
