using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Saves;
using Storyloom.Style;

namespace Storyloom.Shell;

/// <summary>
/// The lobby's controller (scene 1): the loading overlay that carries the start-up on, the home,
/// search and options tabs, the series page sliding over the home page, the quit popup and the
/// music switch. One instance at a time; a second one created while it lives destroys itself.
/// </summary>
public partial class Manager_Lobby : Behaviour
{
    public static Manager_Lobby? instance { get; private set; }

    /// <summary>The localisation table's text, parsed once per process at the first lobby start.</summary>
    public string? localisation;

    /// <summary>The series description in English (and every language but French), and in French.</summary>
    public string? jsonSerieDescription;
    public string? jsonSerieDescription_fr;

    /// <summary>What the host asked for: settings, links and the view to open.</summary>
    public ShellSetup? setup;

    public Node? element_Loading;
    public OpacityGroup? fader_Loading;
    public Picture? image_LoadingFiller;
    public Label? label_Loading;

    /// <summary>The loading bar's target fill; it may pass 1, the bar itself stops at full.</summary>
    public float totalFillAmount;

    /// <summary>Moves the pages between the portrait and the wide geometry as the window changes shape.</summary>
    public LobbyLayout? layout_Lobby;

    public VerticalLayoutGroup? layout_Home;
    public RectTransform? rect_HomeContent;
    public ScrollView? scroll_Home;

    public Label? label_Read;
    public Label? label_Library_Title;
    public Label? label_FeaturedSeries_Title;
    public Label? label_Featured_Title;
    public Node? parent_Library;
    public Node? template_Library;

    public Node? element_Search;
    public Node? element_Option;
    public Picture? image_Menu_Home;
    public Picture? image_Menu_Search;
    public Picture? image_Menu_Option;
    public Color color_On = Palette.Standard.Honey;
    public Color color_Off = Palette.Standard.Mist.WithAlpha(0.55f);

    public Picture? image_Sound;
    public Sprite? sprite_Sound_On;
    public Sprite? sprite_Sound_Off;

    /// <summary>Texts beyond the fixed label fields (search, music, language, the resets' popups): section, key and label.</summary>
    public List<(string Section, string Key, Label Label)> L_ExtraLabels = [];

    /// <summary>Labels that show the series' title (the search result), set when the page is built.</summary>
    public List<Label> L_SerieTitleLabels = [];

    /// <summary>The lobby has started and its series page is revealed: both loading overlays are gone.</summary>
    public bool IsSeriePageShown =>
        element_Loading is { ActiveSelf: false } && element_SerieLoading is { ActiveSelf: false } && element_Serie is { ActiveSelf: true };

    protected override void Awake()
    {
        var theme = Theme.Of(World);
        if (instance is { } live && !ReferenceEquals(live, this) && live.Node is { IsDestroyed: false } node && node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        if (Variables.isAlreadyLaunch)
        {
            SetLoadingLabel(Localisation.Text("loading", "loading"));
        }
        else
        {
            SetLoadingLabel(Localisation.LoadingFallback(World.Device.SystemLanguage));
            Variables.localization = Localisation.Parse(localisation);
        }

        SetLoadingBar(Manager_Splashscreen.LoadShare);
        ShowSoundIcon();
    }

    protected override void Start() => StartRoutine(RealStart());

    protected override void Update()
    {
        var input = World.Input;
        if (input.BackPressed)
        {
            Back();
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            PressDefault();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The save store the lobby loads and saves through.</summary>
    private static Manager_Save? Store => Manager_Save.instance;

    private void SetLoadingLabel(string text)
    {
        if (label_Loading is not null)
        {
            label_Loading.Text = text;
        }
    }

    /// <summary>Escape, the back key: it closes what is open on top, else asks whether to quit.</summary>
    private void Back()
    {
        if (_resetRunning || Manager_Error.instance is { IsShown: true })
        {
            return;
        }

        if (_confirm is { Panel.ActiveSelf: true })
        {
            Remove_Popup_Confirm();
            return;
        }

        if (CloseReadingPage())
        {
            return;
        }

        if (dropdown_Serie is { IsExpanded: true } dropdown)
        {
            dropdown.Hide();
            return;
        }

        if (!showquit)
        {
            Show_Popup_Quit();
        }
    }

    /// <summary>Space and Enter retry from the connection error popup; the quit and reset popups take their own keys (<see cref="PopupFocus"/>).</summary>
    private void PressDefault()
    {
        if (Manager_Error.instance is { IsShown: true } error)
        {
            error.OnClick_Retry();
        }
    }
}
