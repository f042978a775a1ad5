using Storyloom.Engine.Graphics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// A pressable node: a press and release on it (without dragging) runs <see cref="OnClick"/>. Its target
/// graphic is tinted by state (hover, pressed, disabled), and an opacity group above it that is not
/// interactable disables it too.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _pressed;
    private bool _hovered;
    private Color _tint = Color.White;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the mouse rests over the button now (never on a touch screen).</summary>
    public bool Hovered => _hovered;

    /// <summary>The graphic tinted by state; the node's own picture or label when not set.</summary>
    public Graphic? Target { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Interactable, and no opacity group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        for (var node = Node; node is not null; node = node.Parent)
        {
            if (node.GetComponent<OpacityGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs the press handlers as a click would, if the button is interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerDown(PointerEvent pointer) => _pressed = true;

    public void OnPointerUp(PointerEvent pointer) => _pressed = false;

    public void OnPointerClick(PointerEvent pointer) => Press();

    public void OnPointerEnter(PointerEvent pointer) => _hovered = true;

    public void OnPointerExit(PointerEvent pointer) => _hovered = false;

    protected override void OnCloned(Component source, CloneMap map)
    {
        OnClick = OnClick.Copy();
        _pressed = false;
        _hovered = false;
    }

    protected override void Awake()
    {
        Target ??= Node.GetComponent<Graphic>();
        _tint = Wanted();
        Apply();
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        _tint = NormalColor;
        Apply();
    }

    protected override void Update()
    {
        var wanted = Wanted();
        if (_tint == wanted)
        {
            return;
        }

        var step = FadeDuration <= 0 ? 1 : Math.Clamp(World.Time.DeltaTime / FadeDuration, 0, 1);
        _tint = step >= 1 ? wanted : Color.Lerp(_tint, wanted, step);
        if (MathF.Abs(_tint.R - wanted.R) + MathF.Abs(_tint.G - wanted.G) + MathF.Abs(_tint.B - wanted.B) + MathF.Abs(_tint.A - wanted.A) < 0.004f)
        {
            _tint = wanted;
        }

        Apply();
    }

    private Color Wanted() =>
        !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;

    private void Apply()
    {
        if (Target is not null)
        {
            Target.Tint = _tint;
        }
    }
}
