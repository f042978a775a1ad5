using Storyloom.Engine;

namespace Storyloom.Shell;

/// <summary>The reading settings' page, opened from the options: a new text size, contrast or font builds the lobby again in it.</summary>
public partial class Manager_Lobby
{
    /// <summary>The lobby's scene argument naming what it opens once it has started.</summary>
    public const string ViewArgument = "view";

    /// <summary>That argument's value for the reading settings' page.</summary>
    public const string ReadingView = "reading";

    /// <summary>The reading settings' page, over the options.</summary>
    public Node? element_ReadingPage;

    public void Show_ReadingPage() => element_ReadingPage?.SetActive(true);

    public void Remove_ReadingPage() => element_ReadingPage?.SetActive(false);

    /// <summary>Closes the reading page if it is open; false when it was not.</summary>
    private bool CloseReadingPage()
    {
        if (element_ReadingPage is not { ActiveSelf: true })
        {
            return false;
        }

        Remove_ReadingPage();
        return true;
    }

    /// <summary>Builds the lobby again with the theme now in force, back on the reading page.</summary>
    public void ReadingLookChanged()
    {
        if (_resetRunning)
        {
            return;
        }

        World.Scenes.Load(SceneNumbers.Lobby, new Dictionary<string, string> { [ViewArgument] = ReadingView });
    }
}
