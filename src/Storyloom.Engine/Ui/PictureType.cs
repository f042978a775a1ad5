namespace Storyloom.Engine.Ui;

public enum PictureType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept at their pixel size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>Only a part of the picture drawn, from one edge, by <see cref="Picture.FillAmount"/>.</summary>
    Filled,
}
