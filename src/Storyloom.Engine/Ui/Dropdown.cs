using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// A selector: a caption showing the chosen option and, when pressed, a list built from <see cref="Template"/>
/// (an inactive child holding a descendant named "Content" with an "Item" inside; the item is a button with a
/// label, and an optional "Checkmark" child shown on the chosen option). The list opens over the whole
/// screen; a press outside it closes it.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    private int _value;
    private Node? _list;
    private Node? _blocker;

    public List<DropdownOption> Options { get; private set; } = [];

    /// <summary>The label that shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>The list's template: its size (its height, say) is the open list's.</summary>
    public RectTransform? Template { get; set; }

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsExpanded => _list is { IsDestroyPending: false, IsDestroyed: false };

    /// <summary>The chosen option's index; setting it clamps to the options, shows it and tells the handlers when it changed.</summary>
    public int Value
    {
        get => _value;
        set => Select(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Select(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new DropdownOption(t)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value].Text : "";
        }
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !Interactable || IsExpanded || Template is null || Options.Count == 0)
        {
            return;
        }

        var root = Node;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        _blocker = root.AddChild("Dropdown Blocker");
        _blocker.Rect.AnchorMin = Vector2.Zero;
        _blocker.Rect.AnchorMax = Vector2.One;
        _blocker.Rect.SizeDelta = Vector2.Zero;
        _blocker.AddComponent<Picture>(p => p.Color = Graphics.Color.Clear);
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var list = Node.Instantiate(Template.Node, Template.Node.Parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        Lift(list, root);
        var content = list.FindDescendant("Content");
        var item = content?.Find("Item");
        if (content is not null && item is not null)
        {
            item.SetActive(false);
            for (var i = 0; i < Options.Count; i++)
            {
                var row = Node.Instantiate(item, content);
                row.Name = "Item " + i;
                row.SetActive(true);
                if (row.GetComponentInChildren<Label>() is { } label)
                {
                    label.Text = Options[i].Text;
                }

                row.Find("Checkmark")?.SetActive(i == _value);
                var index = i;
                if (row.GetComponent<Button>() is { } button)
                {
                    button.OnClick.Set(() =>
                    {
                        Value = index;
                        Hide();
                    });
                }
            }
        }

        _list = list;
    }

    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        Options = [.. Options];
        OnValueChanged = OnValueChanged.Copy();
        _list = null;
        _blocker = null;
    }

    protected override void Awake()
    {
        Template?.Node.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable() => Hide();

    /// <summary>Moves the list under the screen's root, on top of everything, where it was drawn under the dropdown.</summary>
    private static void Lift(Node list, Node root)
    {
        var (bottomLeft, _, topRight, _) = list.Rect.WorldCorners;
        list.SetParent(root);
        if (!System.Numerics.Matrix3x2.Invert(root.Rect.WorldMatrix, out var toRoot))
        {
            return;
        }

        var min = Vector2.Transform(bottomLeft, toRoot);
        var max = Vector2.Transform(topRight, toRoot);
        var rect = list.Rect;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Vector3.Zero;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = max - min;
        rect.LocalPosition = new Vector3(min, 0);
    }

    private void Select(int value, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }
}
