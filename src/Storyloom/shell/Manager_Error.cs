using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Player;

namespace Storyloom.Shell;

/// <summary>
/// The connection error popup: shown when a request made on the reader's behalf cannot reach the
/// cloud, with one way out, a restart from the start-up screen. It lives across scene changes; one
/// instance at a time, a second one destroys itself.
/// </summary>
public sealed class Manager_Error : Behaviour
{
    /// <summary>The popup panel's name; its first child is the message, its second the retry button.</summary>
    public const string PanelName = "element_ErrorPopup";

    public static Manager_Error? instance { get; private set; }

    /// <summary>The popup panel, looked up each time the popup is shown.</summary>
    public Node? error;

    /// <summary>Whether the popup is on screen.</summary>
    public bool IsShown => error is { ActiveSelf: true, IsDestroyed: false };

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this) && live.Node is { IsDestroyed: false } node && node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        Node.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Show_Error()
    {
        error = World.FindDescendant(PanelName);
        if (error is null || error.ChildCount < 2)
        {
            Log.Error("ERROR: the connection error popup is missing from the screen");
            return;
        }

        // Raised before the lobby first read the table, the popup reads it itself rather than show no text.
        Localisation.EnsureLoaded(World.Resources);
        var language = Variables.user is { language.Length: > 0 } user ? user.language : Localisation.SystemChoice(World.Device.SystemLanguage);
        if (error[0].GetComponentInChildren<Label>() is { } message)
        {
            message.Text = Localisation.Text(language, "error", "connexionError");
        }

        if (error[1].GetComponentInChildren<Label>() is { } retry)
        {
            retry.Text = Localisation.Text(language, "error", "retry");
        }

        error.SetActive(true);
        error.SetAsLastSibling();
    }

    /// <summary>Hides the popup and starts the app again from the start-up screen.</summary>
    public void Reload()
    {
        error?.SetActive(false);
        World.Scenes.Load(SceneNumbers.StartUp);
    }

    /// <summary>The retry button: the live screen's own retry, which comes back here.</summary>
    internal void OnClick_Retry()
    {
        if (Manager_Lobby.instance is { Node.IsDestroyed: false } lobby)
        {
            lobby.Error_Retry();
        }
        else if (Manager_Episode.instance is { Node.IsDestroyed: false } episode)
        {
            episode.Error_Retry();
        }
        else
        {
            Reload();
        }
    }
}
