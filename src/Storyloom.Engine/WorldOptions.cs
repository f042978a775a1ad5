using Storyloom.Engine.Scenes;

namespace Storyloom.Engine;

/// <summary>What a world is made with; everything has a usable default except the scenes an application registers.</summary>
public sealed class WorldOptions
{
    /// <summary>The scenes, by number.</summary>
    public SceneRegistry Scenes { get; init; } = new();

    /// <summary>The packaged resources' folder of an installed program: "Content" beside it.</summary>
    public static string DefaultContentFolder { get; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Folder of the packaged resources (default: <see cref="DefaultContentFolder"/>).</summary>
    public string ContentFolder { get; init; } = DefaultContentFolder;

    /// <summary>
    /// A resource store made before the world, so a host can decode the first scene's pictures while its
    /// window opens; null to make one on <see cref="ContentFolder"/>.
    /// </summary>
    public Platform.ResourceStore? Resources { get; init; }

    /// <summary>The preferences file, or null to keep preferences in memory.</summary>
    public string? PreferencesFile { get; init; }

    /// <summary>A TTF file, or a folder or family name, to use instead of the system's sans-serif font.</summary>
    public string? Font { get; init; }

    /// <summary>Layout units across the root canvas: the canvas is scaled so the screen is this wide.</summary>
    public float ReferenceWidth { get; init; } = 1080;
}
