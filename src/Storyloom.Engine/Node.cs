using System.Text;
using Storyloom.Engine.Scenes;

namespace Storyloom.Engine;

/// <summary>
/// A named object of the user-interface tree: children in drawing order, an active flag, a rectangle and
/// components. Nodes are built in code, detached, then placed under a parent or into a scene; a node
/// joins the world (its behaviours wake up) when it lands in a live scene.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public Node(string name = "Node")
    {
        Name = name;
        Rect = new RectTransform { Node = this };
        _components.Add(Rect);
    }

    public string Name { get; set; }

    public RectTransform Rect { get; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for the frame loop's walks: enumerating them through the interfaces above would allocate.
    internal List<Node> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>The world the node lives in, null while detached or after it is destroyed.</summary>
    public World? World { get; private set; }

    /// <summary>The scene whose tree holds the node.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Destroy was asked; the node goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>The node was removed from the tree; nothing of it runs any more.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the node (and so its subtree) is kept when the active scene changes.</summary>
    public bool SurvivesSceneChange { get; private set; }

    /// <summary>Position among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;
        set => Move(value);
    }

    /// <summary>Names from the root down, separated by "/".</summary>
    public string Path
    {
        get
        {
            var builder = new StringBuilder(Name);
            for (var p = Parent; p is not null; p = p.Parent)
            {
                builder.Insert(0, '/').Insert(0, p.Name);
            }

            return builder.ToString();
        }
    }

    public Node this[int index] => _children[index];

    /// <summary>Creates a new child at the end of the children.</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform))
        {
            throw new InvalidOperationException("every node already has its rectangle");
        }

        var component = new T { Node = this };
        Join(component);
        return component;
    }

    /// <summary>Adds a component and sets it up before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        // Waking is held back until the configuration ran, so Awake sees the values set here.
        var component = new T { Node = this };
        configure(component);
        Join(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true)
        where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found;

        static void Collect(Node node, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !node.ActiveInHierarchy)
            {
                return;
            }

            node.GetComponents(into);
            foreach (var child in node._children)
            {
                Collect(child, into, includeInactive);
            }
        }
    }

    /// <summary>The first component of the type on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a path of child names ("Panel/Bar/Fill"), each step among direct children.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Finds the first descendant with this name, depth first, in child order.</summary>
    public Node? FindDescendant(string name) => FindAmong(_children, name);

    /// <summary>The first node of this name among the nodes or their descendants, depth first.</summary>
    internal static Node? FindAmong(List<Node> nodes, string name)
    {
        foreach (var node in nodes)
        {
            if (node.Name == name && !node.IsDestroyed)
            {
                return node;
            }

            if (FindAmong(node._children, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Moves the node under a new parent (or to the scene's roots with null), at the end or at an index.</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' was destroyed");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own subtree");
            }
        }

        (parent?.World ?? World)?.GuardStructure();
        var scene = parent is null ? Scene : parent.Scene;
        Detach();
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }
        else
        {
            scene?.InsertRoot(this, index);
        }

        AttachTo(scene, parent is null ? SurvivesSceneChange : parent.SurvivesSceneChange);
    }

    public void SetAsLastSibling() => Move(int.MaxValue);

    public void SetAsFirstSibling() => Move(0);

    /// <summary>Destroys the node and its subtree at the end of the frame (at once when it is not in a live scene).</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        if (World is { } world)
        {
            IsDestroyPending = true;
            world.QueueDestroy(this);
            return;
        }

        Detach();
        MarkDestroyed(this);
    }

    /// <summary>Destroys every child at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var child in _children)
        {
            child.Destroy();
        }
    }

    /// <summary>Keeps this root node (and its subtree) when the active scene changes.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"only a root node can survive scene changes; '{Path}' has a parent");
        }

        if (World is { } world)
        {
            world.Scenes.MoveToPersistent(this);
        }

        SetSurvives(this, true);
    }

    /// <summary>Creates a deep copy of the template (components, children, inner references) under a parent.</summary>
    public static Node Instantiate(Node template, Node? parent)
    {
        var map = new CloneMap();
        var copy = CloneTree(template, map);
        foreach (var component in AllComponents(copy))
        {
            map.RemapFields(component);
        }

        if (parent is not null)
        {
            copy.SetParent(parent);
        }

        return copy;
    }

    public override string ToString() => Path;

    /// <summary>Makes the node the last root of a scene (detaching it from its parent or its former scene).</summary>
    internal void MoveToScene(Scene scene, bool survives)
    {
        scene.World.GuardStructure();
        Detach();
        scene.InsertRoot(this, -1);
        AttachTo(scene, survives);
    }

    internal void RefreshEnabled(Component component)
    {
        if (World is { } world && ActiveInHierarchy)
        {
            world.RefreshEnabled(component);
        }
    }

    internal void DestroyNow(World world)
    {
        if (IsDestroyed)
        {
            return;
        }

        Detach();
        Retire(this, world);
    }

    private static void Retire(Node node, World world)
    {
        foreach (var child in node._children)
        {
            Retire(child, world);
        }

        foreach (var component in node._components)
        {
            world.Retire(component);
        }

        node.World = null;
        node.Scene = null;
        node.IsDestroyed = true;
        node.IsDestroyPending = false;
    }

    private static void MarkDestroyed(Node node)
    {
        foreach (var child in node._children)
        {
            MarkDestroyed(child);
        }

        node.IsDestroyed = true;
    }

    private static Node CloneTree(Node source, CloneMap map)
    {
        var copy = new Node(source.Name) { _activeSelf = source._activeSelf, ActiveInHierarchy = source._activeSelf };
        map.Add(source, copy);
        map.Add(source.Rect, copy.Rect);
        var rect = copy.Rect;
        rect.AnchorMin = source.Rect.AnchorMin;
        rect.AnchorMax = source.Rect.AnchorMax;
        rect.Pivot = source.Rect.Pivot;
        rect.AnchoredPosition3D = source.Rect.AnchoredPosition3D;
        rect.SizeDelta = source.Rect.SizeDelta;
        rect.LocalScale = source.Rect.LocalScale;
        rect.LocalRotation = source.Rect.LocalRotation;
        for (var i = 1; i < source._components.Count; i++)
        {
            var original = source._components[i];
            var component = original.CloneFor(copy, map);
            map.Add(original, component);
            copy._components.Add(component);
        }

        foreach (var child in source._children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = CloneTree(child, map);
            childCopy.Parent = copy;
            copy._children.Add(childCopy);
        }

        return copy;
    }

    private static IEnumerable<Component> AllComponents(Node node)
    {
        foreach (var component in node._components)
        {
            yield return component;
        }

        foreach (var child in node._children)
        {
            foreach (var component in AllComponents(child))
            {
                yield return component;
            }
        }
    }

    private static void SetSurvives(Node node, bool survives)
    {
        node.SurvivesSceneChange = survives;
        foreach (var child in node._children)
        {
            SetSurvives(child, survives);
        }
    }

    private void Join(Component component)
    {
        _components.Add(component);
        if (World is { } world)
        {
            component.RunEnterWorld(world);
            if (ActiveInHierarchy)
            {
                world.Wake(component);
            }
        }
    }

    private void Move(int index)
    {
        if (Parent is { } parent)
        {
            World?.GuardStructure();
            parent._children.Remove(this);
            parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        }
        else
        {
            Scene?.MoveRoot(this, index);
        }
    }

    private void Detach()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    private void AttachTo(Scene? scene, bool survives)
    {
        var world = scene?.World;
        SetSurvives(this, survives);
        Enter(this, scene, world);
        RefreshActive();
    }

    private static void Enter(Node node, Scene? scene, World? world)
    {
        var entering = world is not null && node.World is null;
        node.Scene = scene;
        node.World = world;
        if (entering)
        {
            foreach (var component in node._components)
            {
                component.RunEnterWorld(world!);
            }
        }

        foreach (var child in node._children)
        {
            Enter(child, scene, world);
        }
    }

    private void RefreshActive()
    {
        var active = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        var changed = active != ActiveInHierarchy;
        ActiveInHierarchy = active;
        if (World is { } world)
        {
            if (active)
            {
                foreach (var component in _components.ToArray())
                {
                    world.Wake(component);
                }
            }
            else if (changed)
            {
                foreach (var component in _components.ToArray())
                {
                    world.Sleep(component);
                }
            }
        }

        foreach (var child in _children.ToArray())
        {
            child.RefreshActive();
        }
    }
}
