namespace Storyloom.Engine.Scenes;

/// <summary>A loaded scene: its root nodes, in drawing order, and the arguments it was loaded with.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(World world, int index, string name, IReadOnlyDictionary<string, string> arguments, bool persistent = false)
    {
        IsPersistent = persistent;
        World = world;
        Index = index;
        Name = name;
        Arguments = arguments;
    }

    public World World { get; }

    /// <summary>The holder of the nodes kept across scene changes.</summary>
    public bool IsPersistent { get; }

    /// <summary>The scene's number; -1 for the empty scene a world starts with and for the holder of the survivors.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>What the scene was loaded with (for example an episode file), empty by default.</summary>
    public IReadOnlyDictionary<string, string> Arguments { get; }

    public IReadOnlyList<Node> Roots => _roots;

    internal List<Node> RootList => _roots;

    /// <summary>Whether the back key (Escape) closes the application while this scene is active.</summary>
    public bool QuitOnEscape { get; set; }

    /// <summary>Creates a root node in this scene.</summary>
    public Node AddRoot(string name) => AddRoot(new Node(name));

    /// <summary>Places a detached node (built in code) as the last root of this scene; it joins the world.</summary>
    public Node AddRoot(Node node)
    {
        if (node.IsDestroyed)
        {
            throw new InvalidOperationException($"'{node.Name}' was destroyed");
        }

        node.MoveToScene(this, IsPersistent);
        return node;
    }

    /// <summary>Finds a node by path from the roots: "Canvas/Panel/Label".</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            if (root.Find(path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds the first node of this name anywhere in the scene, depth first.</summary>
    public Node? FindDescendant(string name) => Node.FindAmong(_roots, name);

    /// <summary>The first component of this type anywhere in the scene.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in _roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    internal void InsertRoot(Node node, int index)
    {
        if (_roots.Contains(node))
        {
            return;
        }

        if (index < 0 || index > _roots.Count)
        {
            _roots.Add(node);
        }
        else
        {
            _roots.Insert(index, node);
        }
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void MoveRoot(Node node, int index)
    {
        if (_roots.Remove(node))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
        }
    }
}
