namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>The mode that turns off saving and the episode-to-episode logic.</summary>
    public const string PreviewMode = "preview";

    private string _mode = ModeResources;

    /// <summary>
    /// The screen's mode setting: "resources" (the default), "bundle" or "preview". In preview mode
    /// nothing is saved and no episode takes over the globals of the one before it.
    /// </summary>
    public string mode
    {
        get => _mode;
        set
        {
            _mode = value;
            Logic.CarriesOver = value != PreviewMode;
        }
    }

    /// <summary>Whether the screen runs in preview mode.</summary>
    public bool IsPreview => mode == PreviewMode;
}
