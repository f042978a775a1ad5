using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Flow;
using Storyloom.Reading;
using Storyloom.Saves;
using Storyloom.Style;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>Seconds between two taps of skip.</summary>
    public const float SkipInterval = 0.08f;

    /// <summary>Auto-forward waits this long after a slot, plus <see cref="AutoSecondsPerCharacter"/> for each character shown.</summary>
    public const float AutoBaseSeconds = 1.2f;

    public const float AutoSecondsPerCharacter = 0.035f;

    /// <summary>The skip and auto-forward toggles of the top bar.</summary>
    public Node? element_Skip;

    public Node? element_Auto;

    private SeenPassages? _seen;
    private bool _unseenInGo;
    private int _charactersInGo;
    private float _goEndedAt;

    /// <summary>Skip is on until it reaches a slot never seen, a choice, a dead end or the end.</summary>
    public bool SkipToggled { get; private set; }

    /// <summary>The story goes on by itself after each slot, as long as its text takes to read.</summary>
    public bool AutoForward { get; private set; }

    /// <summary>The passages seen across every reading of this series.</summary>
    public SeenPassages? Seen => _seen;

    public void ToggleSkip() => SetSkip(!SkipToggled);

    public void ToggleAuto()
    {
        AutoForward = !AutoForward;
        Tint(element_Auto, AutoForward);
    }

    private void SetSkip(bool on)
    {
        SkipToggled = on;
        Tint(element_Skip, on);
    }

    private void OpenSeenPassages()
    {
        _seen = new SeenPassages(!IsPreview && Manager_Save.instance is { } store ? store.DataFolder : null, Variables.idCurrentSerie);
    }

    /// <summary>A slot shown: marked seen, and counted for skip and auto-forward.</summary>
    private void CountShown(string id, IReadOnlyList<string> shown)
    {
        if (_seen?.Add(Variables.idCurrentEpisode, id) == true)
        {
            _unseenInGo = true;
        }

        foreach (var text in shown)
        {
            _charactersInGo += text.Length;
        }
    }

    private void BeginGoCounts()
    {
        _unseenInGo = false;
        _charactersInGo = 0;
    }

    private void EndGoCounts()
    {
        _goEndedAt = World.Time.Time;
        if (Stepper.Awaits != StepperWait.Tap)
        {
            // A choice, a dead end or the end: skip stops there, and the seen set is kept.
            SetSkip(false);
            _seen?.Save();
        }
    }

    /// <summary>Skip and auto-forward: a tap of their own when the story waits for one; true when they made it.</summary>
    private bool SkipOrAuto(InputState input)
    {
        if (Stepper.Awaits != StepperWait.Tap || !touchAvailable)
        {
            return false;
        }

        var now = World.Time.Time;
        var held = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if ((held || SkipToggled) && now - lastTape > SkipInterval)
        {
            if (!_unseenInGo || ReadingState.Of(World).Settings.SkipUnseen)
            {
                AcceptTap();
                return true;
            }

            // Text never read: skip stops here for the reader to read it.
            SetSkip(false);
        }

        if (!AutoForward)
        {
            return false;
        }

        var wait = (AutoBaseSeconds + (AutoSecondsPerCharacter * _charactersInGo)) * ReadingState.Of(World).Settings.AutoDelay;
        if (now - _goEndedAt >= wait && now - lastTape > TapInterval && AnimationsPlayed())
        {
            AcceptTap();
            return true;
        }

        return false;
    }

    /// <summary>Every slot on screen has played its animations (a slot without any has nothing to wait for).</summary>
    private bool AnimationsPlayed()
    {
        if (parent_StoryContainer is null)
        {
            return true;
        }

        foreach (var child in parent_StoryContainer.Children)
        {
            if (child.GetComponent<Manager_Slot>() is { HasAnimations: true } runner && !runner.IsSequenceComplete())
            {
                return false;
            }
        }

        return true;
    }

    private static void Tint(Node? toggle, bool on)
    {
        if (toggle?.GetComponent<Picture>() is { } face)
        {
            face.Color = on && toggle.World is { } world ? Theme.Of(world).Palette.Honey : Color.White;
        }
    }
}
