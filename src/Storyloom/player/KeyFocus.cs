using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The keyboard on the episode screen. Tab (Shift+Tab back) and the arrow keys put a ring round one of
/// the controls on top (the open panel's, the end panel's, else the offered choices, the top bar's and
/// the reading controls beside the column) and move it; Enter or
/// Space presses the ringed control. Until Tab is pressed, the keys read the story as before; on the end
/// panel, Enter, Space and 1 press "Next episode". A tap or a new set of controls takes the ring away.
/// </summary>
public sealed class KeyFocus : Behaviour
{
    public const string RingName = "FocusRing";

    private readonly List<Button> _controls = [];
    private readonly Dictionary<Button, Node> _rings = [];
    private Button? _focused;

    /// <summary>The control ringed now; none until Tab is pressed.</summary>
    public Button? Focused => _focused is { Node.IsDestroyed: false, Node.ActiveInHierarchy: true } live ? live : null;

    /// <summary>Whether a ring is shown, so Enter and Space press it rather than read on.</summary>
    public bool Showing => Focused is not null;

    protected override void Update()
    {
        if (Manager_Episode.instance is not { } screen)
        {
            return;
        }

        var input = World.Input;
        if (input.TouchCount > 0)
        {
            Clear();
            return;
        }

        if (_focused is not null && Focused is null)
        {
            Clear();
        }

        var tab = input.GetKeyDown(Key.Tab);
        var arrows = Showing && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left));
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Digit1);
        if (!tab && !arrows && !press)
        {
            // Nothing is looked up in a frame without a key of its own: the frame costs nothing.
            return;
        }

        Collect(screen);
        if (_focused is not null && !_controls.Contains(_focused))
        {
            Clear();
        }

        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        if (tab)
        {
            Move(back);
        }
        else if (Showing && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right)))
        {
            Move(1);
        }
        else if (Showing && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left)))
        {
            Move(-1);
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Digit1))
        {
            if (Focused is { } focused && !input.GetKeyDown(Key.Digit1))
            {
                focused.Press();
            }
            else if (!Showing && NextEpisode(screen) is { } next)
            {
                next.Press();
            }
        }
    }

    /// <summary>Takes the ring away.</summary>
    public void Clear()
    {
        if (_focused is not null && _rings.TryGetValue(_focused, out var ring) && !ring.IsDestroyed)
        {
            ring.SetActive(false);
        }

        _focused = null;
    }

    private void Move(int step)
    {
        if (_controls.Count == 0)
        {
            return;
        }

        var at = Focused is { } focused ? _controls.IndexOf(focused) : (step > 0 ? -1 : 0);
        var next = _controls[((at + step) % _controls.Count + _controls.Count) % _controls.Count];
        Clear();
        _focused = next;
        Ring(next).SetActive(true);
    }

    private Node Ring(Button button)
    {
        if (_rings.TryGetValue(button, out var ring) && !ring.IsDestroyed)
        {
            return ring;
        }

        ring = button.Node.AddChild(RingName).Stretch(-10, -10, -10, -10);
        ring.AddPicture(Theme.Of(World).Palette.Honey, World.Art.RoundedFrame(48, 6)).RaycastTarget = false;
        _rings[button] = ring;
        return ring;
    }

    /// <summary>
    /// The controls a reader can reach now, in their order on screen: an open panel's alone; else the
    /// offered choices, then the top bar's and, in a wide window, the reading controls beside the column.
    /// </summary>
    private void Collect(Manager_Episode screen)
    {
        _controls.Clear();
        var layer = screen.element_ReadingSettings is { ActiveSelf: true } settings ? settings
            : screen.element_Keys is { ActiveSelf: true } keys ? keys
            : screen.element_History is { ActiveSelf: true } history ? history
            : screen.script_End?.Node is { IsDestroyed: false } end ? end.Find(Manager_Episode.YourChoicesPanel) ?? end
            : screen.element_DeadEnd is { ActiveSelf: true } deadEnd ? deadEnd
            : null;
        if (layer is not null)
        {
            Add(layer);
            return;
        }

        if (OfferedChoices(screen) is { } panel)
        {
            Add(panel.Node);
        }

        Add(screen.element_TopBar);
        if (World.FindComponent<SideControls>() is { Beside: true } side)
        {
            // The controls moved beside the column come after the way home, as they stood in the top bar.
            Add(side.List);
        }
    }

    private void Add(Node? layer)
    {
        if (layer is null)
        {
            return;
        }

        foreach (var button in layer.GetComponentsInChildren<Button>(includeInactive: false))
        {
            if (button.IsInteractable() && button.Node.ActiveInHierarchy && !_controls.Contains(button))
            {
                _controls.Add(button);
            }
        }
    }

    /// <summary>The choice panel waiting for a pick, if one is; a panel whose pick is playing out has nothing left to press.</summary>
    private static Manager_Choice? OfferedChoices(Manager_Episode screen)
    {
        if (screen.parent_ChoiceContainer is not { } container)
        {
            return null;
        }

        Manager_Choice? offered = null;
        foreach (var node in container.Children)
        {
            if (!node.IsDestroyPending && node.GetComponent<Manager_Choice>() is { } panel)
            {
                offered = panel;
            }
        }

        return offered;
    }

    private static Button? NextEpisode(Manager_Episode screen) =>
        screen.script_End?.element_NextEpisode is { ActiveInHierarchy: true } next ? next.GetComponentInChildren<Button>() : null;
}
