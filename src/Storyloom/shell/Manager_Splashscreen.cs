using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// The start-up screen's controller (scene 0): it classifies the screen and loads the lobby in the
/// background, filling the first quarter of the loading bar that the lobby then takes over.
/// One instance at a time; a second one created while it lives destroys itself.
/// </summary>
public sealed class Manager_Splashscreen : Behaviour
{
    /// <summary>The share of the loading bar that the scene load fills, here and in the lobby.</summary>
    public const float LoadShare = 0.25f;

    public static Manager_Splashscreen? instance { get; private set; }

    public Picture? image_LoadingFiller;
    public Label? label_Loading;

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this) && live.Node is { IsDestroyed: false } node && node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        if (label_Loading is not null)
        {
            label_Loading.Text = Localisation.LoadingFallback(World.Device.SystemLanguage);
        }
    }

    protected override void Start()
    {
        var screen = World.ScreenSize;
        Variables.screenRatio = Variables.GetAspectRatio((int)screen.X, (int)screen.Y);
        StartRoutine(LoadLobby());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void SetLoader(float _fillAmount)
    {
        if (image_LoadingFiller is not null)
        {
            image_LoadingFiller.FillAmount = _fillAmount;
        }
    }

    /// <summary>Loads the lobby in the background, showing its progress on the first quarter of the bar.</summary>
    public IEnumerator LoadLobby()
    {
        yield return Wait.EndOfFrame;
        // The scene activates by itself once it is ready; until then the bar follows the load.
        var load = World.Scenes.LoadAsync(SceneNumbers.Lobby);
        while (!load.IsDone && !load.IsCancelled)
        {
            SetLoader(load.Progress * LoadShare);
            yield return null;
        }
    }
}
