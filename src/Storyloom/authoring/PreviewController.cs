using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Player;

namespace Storyloom.Authoring;

/// <summary>
/// Runs a live preview on the main thread: it starts the session once the episode screen is up,
/// reloads on a settled edit of the file (or F5), and drives the preview's panels: F1 the overlay,
/// F2 the jump prompt, the banner while the last reading failed. Per frame it only compares
/// counters; text is made when something changed.
/// </summary>
internal sealed class PreviewController : Behaviour
{
    /// <summary>Log lines the overlay shows.</summary>
    public const int LogLines = 8;

    /// <summary>Seconds the badge says "Reloaded" after a good reload.</summary>
    private const float ReloadedSeconds = 1.5f;

    private const string BadgeText = "PREVIEW · F1";

    private PreviewSession _session = null!;
    private PreviewFileWatcher? _watcher;
    private RecentLogLines _log = null!;
    private PreviewPanels _panels = null!;
    private bool _started;
    private int _shownVersion = -1;
    private int _shownLogVersion = -1;
    private PreviewError? _shownError;
    private float _badgeUntil;
    private bool _promptOpen;
    private Manager_Episode? _pausedScreen;
    private bool _resumeScreen;

    public PreviewSession Session => _session;

    public PreviewPanels Panels => _panels;

    public bool OverlayShown => _panels.Overlay.ActiveSelf;

    public bool PromptOpen => _promptOpen;

    /// <summary>Adds the preview layer to <paramref name="world"/>; it starts the session by itself once the episode screen is up.</summary>
    /// <param name="watcher">Edits to reload on; null reloads only on F5 (or <see cref="Reload"/>).</param>
    /// <param name="showOverlay">Open with the overlay shown.</param>
    public static PreviewController Attach(World world, PreviewSession session, RecentLogLines log, PreviewFileWatcher? watcher, bool showOverlay = false)
    {
        var panels = PreviewPanels.Build(world);
        var controller = panels.Root.AddComponent<PreviewController>(c =>
        {
            c._session = session;
            c._log = log;
            c._watcher = watcher;
            c._panels = panels;
        });
        panels.PromptInput.OnEndEdit.AddListener(controller.EndPrompt);
        panels.Overlay.SetActive(showOverlay);
        return controller;
    }

    /// <summary>Reads the file again now (F5).</summary>
    public void Reload()
    {
        if (Manager_Episode.instance is { } screen && _session.Reload(screen))
        {
            _badgeUntil = World.Time.Time + ReloadedSeconds;
            _panels.Badge.Text = "Reloaded";
        }
    }

    public void ToggleOverlay() => _panels.Overlay.SetActive(!_panels.Overlay.ActiveSelf);

    /// <summary>Opens the jump prompt, the episode screen paused so that typing does not tap or pick.</summary>
    public void OpenPrompt()
    {
        if (_promptOpen || Manager_Episode.instance is not { } screen)
        {
            return;
        }

        _promptOpen = true;
        _resumeScreen = false;
        _pausedScreen = screen;
        screen.Enabled = false;
        _panels.PromptInput.Text = "";
        _panels.Prompt.SetActive(true);
        World.Focus(_panels.PromptInput);
    }

    protected override void Update()
    {
        if (_resumeScreen)
        {
            // A frame after the prompt closed: the key that closed it must not also tap the story.
            _resumeScreen = false;
            if (_pausedScreen is { Node.IsDestroyed: false } paused)
            {
                paused.Enabled = true;
            }

            _pausedScreen = null;
        }

        if (!_started && Manager_Episode.instance is { IsActiveAndEnabled: true } screen)
        {
            _started = true;
            _session.Start(screen);
        }

        var input = World.Input;
        if (_promptOpen)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                ClosePrompt();
            }
        }
        else
        {
            if (input.GetKeyDown(Key.F1))
            {
                ToggleOverlay();
            }

            if (input.GetKeyDown(Key.F2))
            {
                OpenPrompt();
            }

            if (input.GetKeyDown(Key.F5) | (_watcher?.TakeChange() ?? false))
            {
                Reload();
            }
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
    }

    private void EndPrompt(string text)
    {
        if (!_promptOpen)
        {
            return;
        }

        var id = text.Trim();
        ClosePrompt();
        if (id.Length > 0 && Manager_Episode.instance is { } screen)
        {
            _session.JumpTo(screen, id);
        }
    }

    private void ClosePrompt()
    {
        _promptOpen = false;
        _resumeScreen = true;
        _panels.Prompt.SetActive(false);
        World.Unfocus(_panels.PromptInput);
    }

    private void Refresh()
    {
        if (_badgeUntil > 0 && World.Time.Time > _badgeUntil)
        {
            _badgeUntil = 0;
            _panels.Badge.Text = BadgeText;
        }

        if (!ReferenceEquals(_shownError, _session.Error))
        {
            _shownError = _session.Error;
            _panels.Banner.SetActive(_shownError is not null);
            if (_shownError is { } error)
            {
                _panels.BannerTitle.Text = error.Title;
                _panels.BannerText.Text = error.ToString() + (_session.Started ? "\nThe last good version plays on." : "");
            }
        }

        // Each frame: a reload brings a new episode screen, which must make the same room.
        _panels.FitStoryAboveBanner(Manager_Episode.instance);

        if (!_panels.Overlay.ActiveSelf || (_shownVersion == _session.Version && _shownLogVersion == _log.Version))
        {
            return;
        }

        _shownVersion = _session.Version;
        _shownLogVersion = _log.Version;
        var screen = Manager_Episode.instance;
        _panels.OverlayText.Text = PreviewOverlayText.Compose(Variables.episode, screen?.idCurrentPassage ?? "", _log.Snapshot());
        var canvasHeight = _panels.Root.Rect.Height;
        if (!_panels.FitOverlay(canvasHeight))
        {
            // Laid out for the first time at the end of this frame: measure on the next one.
            _shownVersion = -1;
        }
    }
}
