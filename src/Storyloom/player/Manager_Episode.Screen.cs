using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Shell;

namespace Storyloom.Player;

/// <summary>
/// The episode screen's controller: it loads the current episode, runs its passages as slots and
/// choices, turns taps and keys into story steps, and leaves for the lobby or the next episode.
/// One instance at a time; a second one created while it lives destroys itself.
/// </summary>
public partial class Manager_Episode : Behaviour
{
    /// <summary>Taps ending this close to the top edge, in pixels, never advance the story (the top bar lives there).</summary>
    public const float TopBandPixels = 128;

    /// <summary>Seconds that must pass between two accepted taps.</summary>
    public const float TapInterval = 0.2f;

    private static readonly Key[] ChoiceKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    public static Manager_Episode? instance { get; private set; }

    public Node? element_LoadingPanel;
    public OpacityGroup? fader_LoadingPanel;
    public Picture? image_LoadingFiller;
    public Label? label_Loading;

    /// <summary>The loading bar's running total.</summary>
    public float totalFillAmount = 0.25f;

    /// <summary>The episode's title under the loading bar.</summary>
    public Label? label_LoadingTitle;

    /// <summary>Shown once a dead end is on screen: it says so and offers the way home.</summary>
    public Node? element_DeadEnd;

    public RectTransform? rect_MainCanvas;
    public Node? parent_StoryContainer;
    public Node? parent_ChoiceContainer;

    /// <summary>Fills the screen under the last slot with its background, softened and dimmed.</summary>
    internal StoryUnderlay? underlay_Story;

    public Node? template_Slot;
    public Node? template_Background;
    public Node? template_Entity;
    public Node? template_LabelParent;
    public Node? template_Label;
    public Node? template_Label_InfoParent;
    public Node? template_Label_Info;
    public Node? template_ChoiceSlot;
    public Node? template_Choice;
    public Node? template_Choice_Tall;
    public Node? template_End;

    /// <summary>Time, in seconds since start-up, of the last accepted tap.</summary>
    public float lastTape;

    /// <summary>Hears the screen's steps (the play command and the screenshots listen); none by default.</summary>
    public IEpisodeObserver? observer;

    /// <summary>Whether the saves at each passage return before their file reaches the disk.</summary>
    public bool deferSaves;

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this) && live.Node is { IsDestroyed: false } node && node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        OpenReading();
        SetLoadingBar(totalFillAmount);
        if (Variables.user is { language.Length: > 0 } user && label_Loading is not null)
        {
            label_Loading.Text = Localisation.Lookup(user.language, "loading", "loading") ?? "";
        }

        if (label_LoadingTitle is not null)
        {
            label_LoadingTitle.Text = CurrentEpisodeInfo()?.name ?? "";
        }
    }

    protected override void Start()
    {
        if (deferSaves && !IsPreview && Saves.Manager_Save.instance is { } store)
        {
            store.deferWrites = true;
        }

        if (IsPreview)
        {
            // A preview host hands the text to ParseXml itself.
            Callback_EndOfLoading();
            return;
        }

        if (Variables.serieInfo is { } serie)
        {
            serie.currentSeason = Variables.idCurrentSeason;
            serie.currentEpisode = Variables.idCurrentEpisode;
        }

        if (Variables.isAReplay && CurrentEpisodeInfo() is { } info)
        {
            info.status = Variables.episodeStatus.Open;
        }

        LoadEpisode();
        AutoSave(SaveAll);
    }

    protected override void Update()
    {
        ReportLateSaveFailures();
        MakeNodesAhead();
        var input = World.Input;
        if (input.TypedText.Contains('?', StringComparison.Ordinal) && !ReadingSettingsOpen)
        {
            ToggleKeys();
            return;
        }

        if (PanelOpen)
        {
            // A panel over the story takes the keys and taps; Escape closes it rather than leaving.
            if (input.BackPressed)
            {
                ClosePanel();
            }

            return;
        }

        if (HistoryOpen)
        {
            HistoryKeys(input);
            return;
        }

        if (OpensHistory(input) && !_leaving)
        {
            // Beside the column the history is already in sight: the wheel over the story leaves it be.
            if (input.GetKeyDown(Key.H) || !HistoryBeside)
            {
                ToggleHistory();
            }

            return;
        }

        if (input.BackPressed)
        {
            OnClick_Home();
        }

        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.MouseBack))
        {
            Rewind();
            return;
        }

        if (input.GetKeyDown(Key.A))
        {
            ToggleAuto();
        }

        if (input.TouchCount > 0 && TapGateOpen())
        {
            var touch = input.GetTouch(0);
            // Beside the column of a wide window lie the side panels: a press there is theirs, not the story's.
            if (touch.Phase != TouchPhase.Ended || touch.Position.Y >= World.ScreenSize.Y - TopBandPixels
                || rect_MainCanvas?.ContainsScreenPoint(touch.Position) == false)
            {
                return;
            }

            AcceptTap();
            return;
        }

        // With the keyboard's ring on a control, Enter and Space press it (KeyFocus) instead of reading on.
        if (TapGateOpen() && keyFocus is not { Showing: true } && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Right)))
        {
            AcceptTap();
            return;
        }

        PressChoiceByKey(input);
        if (SkipOrAuto(input))
        {
            return;
        }

        if (WaitForAnim && AllSlotAnimationsComplete())
        {
            ClearWaitState();
            ClearScreenAndShowNext(false);
        }
    }

    protected override void OnDestroy()
    {
        // The way back and the history must survive the app: what was read since the last choice is
        // written, and the last write reaches its file first.
        if (script_End is null && _rewind.Read.Count > 0)
        {
            _rewindFile?.Save(_rewind);
        }

        _seen?.Save();
        _rewindFile?.WaitForWrites();
        _seen?.WaitForWrites();
        CloseReading();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private bool TapGateOpen() => touchAvailable && World.Time.Time - lastTape > TapInterval;

    private void AcceptTap()
    {
        ApplyTapRules();
        lastTape = World.Time.Time;
    }

    /// <summary>The number keys press the offered choice buttons, in order.</summary>
    private void PressChoiceByKey(InputState input)
    {
        if (parent_ChoiceContainer is null)
        {
            return;
        }

        for (var i = 0; i < ChoiceKeys.Length; i++)
        {
            if (!input.GetKeyDown(ChoiceKeys[i]))
            {
                continue;
            }

            for (var c = parent_ChoiceContainer.ChildCount - 1; c >= 0; c--)
            {
                var panel = parent_ChoiceContainer[c];
                if (!panel.IsDestroyPending && panel.GetComponent<Manager_Choice>() is { } choice && i < choice.miniManager_Choice.Length)
                {
                    choice.miniManager_Choice[i].button?.Press();
                    return;
                }
            }
        }
    }

    private bool AllSlotAnimationsComplete()
    {
        if (parent_StoryContainer is null)
        {
            return true;
        }

        foreach (var child in parent_StoryContainer.Children)
        {
            if (child.GetComponent<Manager_Slot>() is { } runner && !runner.IsSequenceComplete())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The screen width in layout units: the canvas's own, which in a wide window is the story's column, not the window.</summary>
    private float CanvasWidth =>
        rect_MainCanvas is { SizeDelta.X: > 0 } canvas ? canvas.SizeDelta.X : World.Options.ReferenceWidth;
}
