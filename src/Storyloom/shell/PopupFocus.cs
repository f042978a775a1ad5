using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// The keyboard on an open popup: Tab or the arrow keys move the focus between its buttons, Enter or
/// Space presses the focused one. Each opening starts on the safe answer, so a key pressed in haste
/// never confirms; a ring round the focused button says what Enter will do.
/// </summary>
internal sealed class PopupFocus : Behaviour
{
    /// <summary>The buttons in their order on the card, each with the ring drawn round it while focused.</summary>
    public (Button Button, Node Ring)[] Buttons { get; set; } = [];

    /// <summary>The button focused when the popup opens.</summary>
    public int SafeAnswer { get; set; }

    public int Focused { get; private set; }

    /// <summary>Puts the focus back on the safe answer; called at every opening.</summary>
    public void Reset() => FocusOn(SafeAnswer);

    protected override void Awake() => Reset();

    protected override void Update()
    {
        if (Buttons.Length == 0)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down))
        {
            FocusOn((Focused + 1) % Buttons.Length);
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up))
        {
            FocusOn((Focused + Buttons.Length - 1) % Buttons.Length);
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            Buttons[Focused].Button.Press();
        }
    }

    private void FocusOn(int index)
    {
        Focused = Math.Clamp(index, 0, Math.Max(0, Buttons.Length - 1));
        for (var i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Ring.SetActive(i == Focused);
        }
    }
}
