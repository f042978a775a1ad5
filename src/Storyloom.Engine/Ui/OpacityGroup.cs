namespace Storyloom.Engine.Ui;

/// <summary>Multiplies the alpha of everything drawn in its subtree; can also make the subtree ignore the pointer.</summary>
public sealed class OpacityGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Off: the buttons and inputs of the subtree do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the subtree lets presses through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
