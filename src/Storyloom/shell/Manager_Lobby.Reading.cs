using System.Collections.Generic;

namespace Storyloom.Shell;

/// <summary>The reading settings on the options page: a new text size, contrast or font builds the lobby again in it.</summary>
public partial class Manager_Lobby
{
    /// <summary>The lobby's scene argument that opens the options page once it has started.</summary>
    public const string ViewArgument = "view";

    /// <summary>That argument's value for the options page.</summary>
    public const string OptionsView = "options";

    /// <summary>Builds the lobby again with the theme now in force, back on the options page.</summary>
    public void ReadingLookChanged()
    {
        if (_resetRunning)
        {
            return;
        }

        World.Scenes.Load(SceneNumbers.Lobby, new Dictionary<string, string> { [ViewArgument] = OptionsView });
    }
}
