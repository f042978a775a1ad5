/*
 * Runs the passes of the interface over the node trees of the active and persistent scenes: canvas
 * scaling, layout, drawing and pointer input. Each pass first rebuilds _roots in drawing order;
 * Compose walks it forwards and Raycast backwards, so what is drawn last is hit first.
 * ProcessInput follows one finger through Press, Move and Release, with the handlers chosen at the
 * press kept in fields until the gesture ends. Handlers run through Call, which reports their
 * exceptions, and share one reused PointerEvent.
 */
using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Input;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Ui;

/// <summary>
/// The world's user-interface pass: canvases follow the screen, layout groups arrange their children,
/// the tree is turned into the draw list, and the first touch is turned into presses, clicks, drags and
/// wheel events for the components under it.
/// </summary>
internal sealed class UiSystem
{
    /// <summary>Movement in pixels after which a press becomes a drag.</summary>
    public const float DragThreshold = 10;

    private readonly World _world;
    /// <summary>
    /// Scratch list refilled by CollectRoots; its content is only good for the pass that filled it.
    /// </summary>
    private readonly List<Node> _roots = [];
    /// <summary>
    /// Parents stand before their children here, as CollectLayout adds a node before descending;
    /// Layout depends on that order.
    /// </summary>
    private readonly List<Node> _layoutNodes = [];
    /// <summary>
    /// The same object goes to every handler and is overwritten by later events, so a handler that
    /// needs a value afterwards must copy it.
    /// </summary>
    private readonly PointerEvent _event = new();
    private bool _pressing;
    /// <summary>
    /// Finger that started the current gesture; it has a meaning only while _pressing is true.
    /// </summary>
    private int _finger;
    private bool _dragging;
    private Vector2 _lastPosition;
    private Component? _pressHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private Component? _hovered;
    private Vector2? _lastMouse;

    public UiSystem(World world)
    {
        _world = world;
    }

    public Component? Focused { get; private set; }

    public void ApplyCanvases()
    {
        CollectRoots();
        foreach (var root in _roots)
        {
            if (root.GetComponent<Canvas>() is { } canvas)
            {
                canvas.Apply(_world.ScreenSize, _world.Options.ReferenceWidth);
            }
        }
    }

    /// <summary>
    /// Drops every reference to the component so that no later event reaches it. OnBlur,
    /// OnPointerUp and OnPointerExit are not called, and _pressing stays set, so the finger is
    /// still followed to its release.
    /// </summary>
    public void Forget(Component component)
    {
        if (ReferenceEquals(_pressHandler, component))
        {
            _pressHandler = null;
        }

        if (ReferenceEquals(_clickHandler, component))
        {
            _clickHandler = null;
        }

        if (ReferenceEquals(_dragHandler, component))
        {
            // The drag flag must go with its handler, or the gesture would count as a drag that
            // nobody receives.
            _dragHandler = null;
            _dragging = false;
        }

        if (ReferenceEquals(_hovered, component))
        {
            _hovered = null;
        }

        if (ReferenceEquals(Focused, component))
        {
            Focused = null;
        }
    }

    /// <summary>Sets the keyboard focus (null clears it).</summary>
    public void Focus(Component? component)
    {
        // Pressing a field that already has the focus ends here, so its edit is not closed and
        // begun again.
        if (ReferenceEquals(Focused, component))
        {
            return;
        }

        var old = Focused;
        // Stored before the callbacks: during OnBlur, Focused already names the new component. The
        // old one is told before the new one.
        Focused = component;
        if (old is IKeyboardFocusable blurred)
        {
            Call(old, "OnBlur", blurred, static f => f.OnBlur());
        }

        if (component is IKeyboardFocusable focused)
        {
            Call(component, "OnFocus", focused, static f => f.OnFocus());
        }
    }

    public void Layout()
    {
        CollectRoots();
        _layoutNodes.Clear();
        foreach (var root in _roots)
        {
            CollectLayout(root);
        }

        if (_layoutNodes.Count == 0)
        {
            return;
        }

        // Widths first (children's preferred sizes before their parents', then set from the top down),
        // then heights, which may depend on the widths (wrapped text).
        foreach (var axis in (ReadOnlySpan<Axis>)[Axis.Horizontal, Axis.Vertical])
        {
            // Backwards through a parents-first list means children are measured before the groups
            // that add them up.
            for (var i = _layoutNodes.Count - 1; i >= 0; i--)
            {
                if (_layoutNodes[i].GetComponent<LayoutGroup>() is { Enabled: true } group)
                {
                    group.Calculate(axis);
                }
            }

            foreach (var node in _layoutNodes)
            {
                // The fitter sets the node's own size first, and the group then arranges the
                // children within that size.
                if (node.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
                {
                    fitter.Apply(axis);
                }

                if (node.GetComponent<LayoutGroup>() is { Enabled: true } group)
                {
                    group.Arrange(axis);
                }
            }
        }
    }

    public void Compose(DrawList list)
    {
        list.Clear();
        CollectRoots();
        var screen = new Rect(0, 0, _world.ScreenSize.X, _world.ScreenSize.Y);
        foreach (var root in _roots)
        {
            // The root starts with full opacity and clip -1, which stands for no clipping.
            Draw(list, root, screen, Matrix3x2.Identity, 1, -1);
        }
    }

    /// <summary>The top-most node with a pointer-catching graphic under a screen point.</summary>
    public Node? Raycast(Vector2 point)
    {
        CollectRoots();
        var screen = new Rect(0, 0, _world.ScreenSize.X, _world.ScreenSize.Y);
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (Hit(_roots[i], screen, Matrix3x2.Identity, point) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    public void ProcessInput()
    {
        var input = _world.Input;
        Touch? touch = null;
        if (_pressing)
        {
            foreach (var t in input.Touches)
            {
                if (t.FingerId == _finger)
                {
                    touch = t;
                    break;
                }
            }

            // The finger is gone from the list without an Ended phase being seen, so the gesture
            // is closed at its last known position; otherwise _pressing would stay set and block
            // new presses.
            if (touch is null)
            {
                Release(_lastPosition);
            }
        }
        else if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            // Only the first touch can begin a gesture, and only in its Began phase; further
            // fingers are ignored while one is pressed.
            touch = input.GetTouch(0);
            Press(touch.Value);
        }

        if (_pressing && touch is { } current)
        {
            if (current.Phase == TouchPhase.Moved)
            {
                Move(current.Position);
            }
            else if (current.Phase == TouchPhase.Ended)
            {
                // The finger may end away from its last reported point. This last Move lets that
                // distance count towards the drag threshold and gives a running drag its final
                // step before the release.
                if (current.Position != _lastPosition)
                {
                    Move(current.Position);
                }

                Release(current.Position);
            }
        }

        Hover(input.MousePosition);
        // The wheel needs no press: it goes to the nearest scroll handler at or above the node
        // under the mouse.
        if (input.WheelDelta != 0 && input.MousePosition is { } mouse && Find<IScrollHandler>(Raycast(mouse)) is { } scroll)
        {
            _event.Position = mouse;
            _event.Wheel = input.WheelDelta;
            Call(scroll, "OnScroll", ((IScrollHandler)scroll, _event), static s => s.Item1.OnScroll(s._event));
        }
    }

    private void Press(Touch touch)
    {
        _pressing = true;
        _finger = touch.FingerId;
        _dragging = false;
        _lastPosition = touch.Position;
        var hit = Raycast(touch.Position);
        _event.Position = touch.Position;
        _event.PressPosition = touch.Position;
        _event.Delta = Vector2.Zero;
        _event.PressedNode = hit;
        _event.Dragging = false;
        _event.Wheel = 0;
        // The three handlers are looked up separately and may sit on different nodes: a press on a
        // clickable row inside a draggable list finds the row for the click and the list for the
        // drag.
        _pressHandler = Find<IPointerDownHandler>(hit);
        _clickHandler = Find<IPointerClickHandler>(hit);
        _dragHandler = Find<IDragHandler>(hit);
        // A press on something that takes no keyboard passes null, which clears the focus and so
        // ends a running text edit.
        Focus(Find<IKeyboardFocusable>(hit));
        if (_dragHandler is IInitializePotentialDragHandler potential)
        {
            Call(_dragHandler, "OnInitializePotentialDrag", (potential, _event), static s => s.potential.OnInitializePotentialDrag(s._event));
        }

        // Tested on the field again, since the call above may have led to Forget clearing it.
        if (_pressHandler is IPointerDownHandler down)
        {
            Call(_pressHandler, "OnPointerDown", (down, _event), static s => s.down.OnPointerDown(s._event));
        }
    }

    private void Move(Vector2 position)
    {
        _event.Delta = position - _lastPosition;
        _event.Position = position;
        _lastPosition = position;
        // Measured from the press position, so slow movement adds up: pressed at (100, 100) and
        // moved to (106, 108), the distance is exactly 10 and the drag starts. Without a drag
        // handler the press stays a press, however far the finger goes.
        if (!_dragging && _dragHandler is not null && Vector2.Distance(position, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _event.Dragging = true;
            if (_dragHandler is IBeginDragHandler begin)
            {
                Call(_dragHandler, "OnBeginDrag", (begin, _event), static s => s.begin.OnBeginDrag(s._event));
            }

            // The drag takes the press over: what was pressed is released and will not be clicked.
            if (!ReferenceEquals(_pressHandler, _dragHandler) && _pressHandler is IPointerUpHandler up)
            {
                Call(_pressHandler, "OnPointerUp", (up, _event), static s => s.up.OnPointerUp(s._event));
            }

            _pressHandler = null;
            _clickHandler = null;
        }

        // Also runs in the Move that started the drag, so OnBeginDrag is followed at once by an
        // OnDrag carrying that step's delta.
        if (_dragging && _dragHandler is IDragHandler drag)
        {
            Call(_dragHandler, "OnDrag", (drag, _event), static s => s.drag.OnDrag(s._event));
        }
    }

    private void Release(Vector2 position)
    {
        _event.Position = position;
        // The gesture is copied to locals and its fields are reset before any handler runs, so
        // code reached from a handler finds no press in progress.
        var pressHandler = _pressHandler;
        var clickHandler = _clickHandler;
        // A drag handler whose drag never passed the threshold had no OnBeginDrag, so it gets no
        // OnEndDrag.
        var dragHandler = _dragging ? _dragHandler : null;
        _pressing = false;
        _pressHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _dragging = false;
        if (pressHandler is IPointerUpHandler up)
        {
            Call(pressHandler, "OnPointerUp", (up, _event), static s => s.up.OnPointerUp(s._event));
        }

        // A click needs the release to find the same handler as the press. Sliding from a button's
        // caption to its edge still clicks; sliding off the button does not.
        if (clickHandler is IPointerClickHandler click && ReferenceEquals(Find<IPointerClickHandler>(Raycast(position)), clickHandler))
        {
            Call(clickHandler, "OnPointerClick", (click, _event), static s => s.click.OnPointerClick(s._event));
        }

        if (dragHandler is IEndDragHandler end)
        {
            Call(dragHandler, "OnEndDrag", (end, _event), static s => s.end.OnEndDrag(s._event));
        }

        // Reset only now, so that the handlers above still see whether the gesture was a drag.
        _event.Dragging = false;
    }

    private void Hover(Vector2? mouse)
    {
        // A resting mouse costs no raycast, unless the hovered component was disabled and must be
        // replaced.
        if (mouse == _lastMouse && (_hovered is null || _hovered.IsActiveAndEnabled))
        {
            return;
        }

        _lastMouse = mouse;
        // With no mouse position nothing is hovered, so the previous component gets its exit.
        var now = mouse is { } point ? Find<IPointerEnterHandler>(Raycast(point)) : null;
        if (ReferenceEquals(now, _hovered))
        {
            return;
        }

        if (_hovered is IPointerExitHandler exit && _hovered.IsActiveAndEnabled)
        {
            Call(_hovered, "OnPointerExit", (exit, _event), static s => s.exit.OnPointerExit(s._event));
        }

        _hovered = now;
        if (now is IPointerEnterHandler enter)
        {
            // The value is present here, as a component is only found when the mouse has a
            // position.
            _event.Position = mouse!.Value;
            Call(now, "OnPointerEnter", (enter, _event), static s => s.enter.OnPointerEnter(s._event));
        }
    }

    /// <summary>
    /// Walks from the node up through its parents and returns the first active and enabled
    /// component of type T; this is how a press on a label reaches the button around it. A null
    /// node gives null.
    /// </summary>
    private static Component? Find<T>(Node? node)
        where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var component in n.ComponentList)
            {
                if (component is T && component.IsActiveAndEnabled)
                {
                    return component;
                }
            }
        }

        return null;
    }

    // Handlers are called through a static lambda and its state, so no closure is made each frame.
    private void Call<TState>(Component component, string what, TState state, Action<TState> action)
    {
        // An exception ends here, so the rest of the gesture goes on: a failing OnPointerUp does
        // not prevent the click.
        try
        {
            action(state);
        }
        catch (Exception ex)
        {
            _world.Failures.Report(component, what, ex, (what, component, ex),
                static s => $"UI: {s.what} of {s.component.GetType().Name} on '{s.component.Node.Path}' failed: {s.ex.GetType().Name}: {s.ex.Message}");
        }
    }

    private void CollectRoots()
    {
        _roots.Clear();
        foreach (var root in _world.Scenes.Active.RootList)
        {
            _roots.Add(root);
        }

        // Persistent roots are added after the active scene's, so at equal order they are drawn
        // above them and hit before them.
        foreach (var root in _world.Scenes.Persistent.RootList)
        {
            _roots.Add(root);
        }

        // Stable insertion sort by canvas order: few roots, and no allocation.
        for (var i = 1; i < _roots.Count; i++)
        {
            var node = _roots[i];
            var order = SortOrder(node);
            var j = i - 1;
            // Strictly greater keeps equal orders in their sequence: roots A, B, C with orders 0,
            // 5, 0 become A, C, B.
            while (j >= 0 && SortOrder(_roots[j]) > order)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }

            _roots[j + 1] = node;
        }
    }

    /// <summary>
    /// A root without a canvas counts as order 0.
    /// </summary>
    private static int SortOrder(Node node) => node.GetComponent<Canvas>()?.SortOrder ?? 0;

    private void CollectLayout(Node node)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        foreach (var component in node.ComponentList)
        {
            if (component is (LayoutGroup or ContentSizeFitter) and { Enabled: true })
            {
                _layoutNodes.Add(node);
                // One entry is enough for a node with both a group and a fitter, since Layout
                // looks up each of them itself.
                break;
            }
        }

        foreach (var child in node.ChildList)
        {
            CollectLayout(child);
        }
    }

    private static void Draw(DrawList list, Node node, Rect parentRect, in Matrix3x2 parentMatrix, float alpha, int clip)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var transform = node.Rect;
        var rect = transform.LocalRectIn(parentRect);
        // With row vectors the left matrix applies first: local space to parent space, then on to
        // the screen.
        var matrix = transform.LocalMatrixIn(parentRect) * parentMatrix;
        var components = node.ComponentList;
        // Opacity is gathered in a loop of its own because a group may stand after a graphic in
        // the component list and must still fade it. Nested groups multiply: 0.5 inside 0.5 draws
        // at 0.25.
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is OpacityGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        if (alpha <= 0)
        {
            return;
        }

        var childClip = clip;
        for (var i = 1; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { Enabled: true } graphic:
                    graphic.Draw(list, matrix, rect, alpha, clip);
                    break;
                case Clip { Enabled: true }:
                    // The new clip applies to the children only, as the node's own graphics use
                    // the inherited one. It is cut down to the outer clip, so nesting can only
                    // narrow the visible area.
                    childClip = list.AddClip(ScreenBounds(matrix, rect, clip >= 0 ? list.Clips[clip] : null));
                    break;
            }
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Draw(list, children[i], rect, matrix, alpha, childClip);
        }
    }

    /// <summary>
    /// Encloses the four transformed corners in an upright box. For a rotated node this is larger
    /// than the node: a square of side 100 turned by 45 degrees gives a box about 141 wide.
    /// </summary>
    private static Rect ScreenBounds(in Matrix3x2 matrix, Rect rect, Rect? within)
    {
        var a = Vector2.Transform(rect.Min, matrix);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), matrix);
        var c = Vector2.Transform(rect.Max, matrix);
        var d = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), matrix);
        var bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        return within is { } outer ? bounds.Intersect(outer) : bounds;
    }

    private static Node? Hit(Node node, Rect parentRect, in Matrix3x2 parentMatrix, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        var transform = node.Rect;
        var rect = transform.LocalRectIn(parentRect);
        var matrix = transform.LocalMatrixIn(parentRect) * parentMatrix;
        // A matrix that cannot be inverted, such as one with zero scale, covers no area, so the
        // point counts as outside.
        var inside = Matrix3x2.Invert(matrix, out var inverse) && rect.Contains(Vector2.Transform(point, inverse));
        var hasGraphic = false;
        foreach (var component in node.ComponentList)
        {
            switch (component)
            {
                // Returning null takes the whole subtree out of the hit test, and the point falls
                // through to what lies behind.
                case OpacityGroup { Enabled: true, BlocksRaycasts: false }:
                    return null;
                // Outside a clip the children are not visible either, so none of them may be hit.
                case Clip { Enabled: true } when !inside:
                    return null;
                case Graphic { Enabled: true, RaycastTarget: true }:
                    hasGraphic = true;
                    break;
            }
        }

        var children = node.ChildList;
        // Children are drawn over their parent and later ones over earlier ones, so they are
        // tested last to first and before the node itself. They are tried even if the point is
        // outside this node, as they may reach beyond it.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Hit(children[i], rect, matrix, point) is { } hit)
            {
                return hit;
            }
        }

        return hasGraphic && inside ? node : null;
    }
}
