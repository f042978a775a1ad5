using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Player;

namespace Storyloom.Shell;

/// <summary>The shell screens' art; colours and sizes come from the <see cref="Style.Theme"/>.</summary>
internal static class ShellStyle
{
    /// <summary>A picture of the packaged art, with its nine-slice border.</summary>
    public static Sprite? Art(World world, string path) => Style.SolidArt.For(world, path, EpisodeSource.Packaged.LoadPicture(world, path));
}
