using System.Diagnostics.CodeAnalysis;

namespace Storyloom.Engine;

/// <summary>
/// A part of a node: its rectangle, a picture, a label, a behaviour. Components are added with
/// <see cref="Node.AddComponent{T}"/> and copied when their node is cloned from a template.
/// </summary>
// Cloning a template copies each component's fields and points the ones into the template at the
// copy (CloneMap): every component type keeps its fields, whatever a trimmed build would drop.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component belongs to.</summary>
    public Node Node { get; internal set; } = null!;

    public RectTransform Rect => Node.Rect;

    /// <summary>The world the node lives in; throws when the node is not in a live scene.</summary>
    public World World => Node.World ?? throw new InvalidOperationException($"'{Node.Path}' is not in a live scene");

    /// <summary>Switches the component off and on; a disabled component neither draws nor updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Node?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its node is active in a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is { ActiveInHierarchy: true, World: not null };

    internal bool Awakened { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledInWorld { get; set; }

    internal Component CloneFor(Node clone, CloneMap map)
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = clone;
        copy.Awakened = false;
        copy.EnabledInWorld = false;
        copy.ResetEngineState();
        copy.OnCloned(this, map);
        return copy;
    }

    /// <summary>Called on a fresh copy made from a template: copy mutable collections here so the copy does not share them.</summary>
    protected virtual void OnCloned(Component source, CloneMap map)
    {
    }

    /// <summary>Clears per-instance engine state after a memberwise copy.</summary>
    private protected virtual void ResetEngineState()
    {
    }

    private protected virtual void HandleAwake()
    {
    }

    private protected virtual void HandleEnable()
    {
    }

    private protected virtual void HandleDisable()
    {
    }

    private protected virtual void HandleDestroy()
    {
    }

    /// <summary>The node joined a live world (it may still be inactive).</summary>
    private protected virtual void HandleEnterWorld(World world)
    {
    }

    /// <summary>The node left its world for good (destroyed).</summary>
    private protected virtual void HandleLeaveWorld(World world)
    {
    }

    internal void RunAwake() => HandleAwake();

    internal void RunEnable() => HandleEnable();

    internal void RunDisable() => HandleDisable();

    internal void RunDestroyed() => HandleDestroy();

    internal void RunEnterWorld(World world) => HandleEnterWorld(world);

    internal void RunLeaveWorld(World world) => HandleLeaveWorld(world);
}
