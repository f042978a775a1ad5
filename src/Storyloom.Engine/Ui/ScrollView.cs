/*
 * Moves a content rectangle by writing its anchored position, driven by drags, the wheel, and
 * Update, which coasts or springs back while no drag is on. Offset measures how far a position
 * lies past the view's edges, and SetContent alone writes the position and raises OnValueChanged.
 * During a drag Update also measures Velocity, which it coasts on after the release. A drag
 * arrives as OnInitializePotentialDrag, OnBeginDrag, OnDrag, then OnEndDrag; one that is routed to
 * a parent view is forwarded there until it ends.
 */
using System.Numerics;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its <see cref="Viewport"/> (which should carry a <see cref="Clip"/>):
/// drag, wheel, inertia after a release and an elastic edge that springs back. Content positions are the
/// content's anchored position; a vertical list is usually anchored to the viewport's top with its pivot there.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Where the press began, in the view's local coordinates; with _contentStart it is the fixed
    /// base that OnDrag measures from.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    /// <summary>
    /// Speed of the elastic spring, carried from frame to frame by SmoothDamp and kept apart from
    /// the coasting Velocity.
    /// </summary>
    private Vector2 _springVelocity;
    /// <summary>
    /// The view that took over the current drag, or null when this view handles it itself.
    /// </summary>
    private ScrollView? _routedTo;
    /// <summary>
    /// False until Update has stored a _previousPosition, so that no speed is measured from an
    /// unset one.
    /// </summary>
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    /// <summary>Pass drags that go mostly across this view's scrolling direction to the scroll view above it.</summary>
    public bool RouteToParent { get; set; }

    /// <summary>Off, the view ignores drags and the wheel (while its rows are rebuilt, say).</summary>
    public bool Scrollable { get; set; } = true;

    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Scroll position from 0 to 1 on each axis: x 0 at the left edge, y 1 at the top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (content, view) = Bounds(Vector2.Zero);
            return new Vector2(Normalized(content.XMin, content.Width, view.XMin, view.Width),
                Normalized(content.YMin, content.Height, view.YMin, view.Height));
        }
        set
        {
            if (Content is null)
            {
                return;
            }

            var (content, view) = Bounds(Vector2.Zero);
            var position = Content.AnchoredPosition;
            // The part of the content that does not fit. An axis with nothing hidden is left where
            // it is, since each value would mean the same place.
            var hidden = new Vector2(content.Width - view.Width, content.Height - view.Height);
            if (hidden.X > 0)
            {
                // Puts the content's left edge value.X * hidden.X before the view's. With content
                // 1000 and view 400, 600 is hidden, and 0.5 sets the edge 300 before it. The value
                // is not clamped, and a running Velocity is kept.
                position.X += (view.XMin - value.X * hidden.X) - content.XMin;
            }

            if (hidden.Y > 0)
            {
                position.Y += (view.YMin - value.Y * hidden.Y) - content.YMin;
            }

            SetContent(position);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Stops the content's coasting at once.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _springVelocity = Vector2.Zero;
    }

    /// <summary>
    /// Pressing on coasting content catches it, before it is known whether the press becomes a
    /// drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEvent pointer) => StopMovement();

    public void OnBeginDrag(PointerEvent pointer)
    {
        if (!Scrollable || Content is null)
        {
            return;
        }

        // The search starts at the node's parent so that it cannot find this view itself. The
        // parent gets both opening calls, because it did not see the press: the first stops its
        // coasting, the second may route the drag further up.
        if (RouteToParent && ShouldRoute(pointer) && Node.Parent?.GetComponentInParent<ScrollView>() is { } parent)
        {
            _routedTo = parent;
            parent.OnInitializePotentialDrag(pointer);
            parent.OnBeginDrag(pointer);
            return;
        }

        // Starts from the press position, not the current one, so the distance moved before the
        // drag was recognised is not lost: after 15 units of movement the first OnDrag shifts the
        // content by 15.
        if (!ViewPoint(pointer.PressPosition, out _pointerStart))
        {
            return;
        }

        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (_routedTo is { } parent)
        {
            parent.OnDrag(pointer);
            return;
        }

        if (!IsDragging || Content is null || !ViewPoint(pointer.Position, out var cursor))
        {
            return;
        }

        // Computed from the start of the drag rather than added up per event, so rounding and edge
        // corrections do not pile up. Adding the offset then puts the position exactly on the edge
        // it had passed.
        var position = _contentStart + Mask(cursor - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect();
            // Gives back part of the overshoot. Pulled 100 past an edge of a 400 tall view,
            // RubberDelta returns about 48, so the content follows only 48 units beyond the edge.
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContent(position);
    }

    public void OnEndDrag(PointerEvent pointer)
    {
        if (_routedTo is { } parent)
        {
            _routedTo = null;
            parent.OnEndDrag(pointer);
            return;
        }

        // Velocity is left as measured, so Update can coast from it, or spring back if the content
        // is past an edge.
        IsDragging = false;
    }

    public void OnScroll(PointerEvent pointer)
    {
        if (!Scrollable || Content is null)
        {
            return;
        }

        // Otherwise a coast or spring still under way would go on moving the content after the
        // wheel step.
        StopMovement();

        // The wheel turned away from the user shows what lies above: the content moves down.
        var delta = Vertical ? new Vector2(0, -pointer.Wheel) : new Vector2(pointer.Wheel, 0);
        var position = Content.AnchoredPosition + Mask(delta * ScrollSensitivity);
        // The wheel stops at the edge even in elastic mode; only a drag or a coast can go past it.
        if (MovementType != MovementType.Unrestricted)
        {
            position += Offset(position - Content.AnchoredPosition);
        }

        SetContent(position);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // The clone gets an event object of its own, and the drag state is cleared because a press
        // under way belongs to the source.
        OnValueChanged = OnValueChanged.Copy();
        _routedTo = null;
        IsDragging = false;
        _hasPrevious = false;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }

    protected override void Update()
    {
        if (Content is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        // With no time passed there is nothing to move, and the speed measurement below divides by
        // dt.
        if (dt <= 0)
        {
            return;
        }

        var offset = Offset(Vector2.Zero);
        // A non-zero offset is enough to enter, so content left outside the view, after it shrank
        // for example, is brought back without any velocity.
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            var spring = _springVelocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                // Past an edge the spring replaces coasting on this axis: it heads for current +
                // off, and the coasting velocity is dropped. Within half a unit it lands on the
                // edge exactly and rests.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var current = axis == 0 ? position.X : position.Y;
                    var springSpeed = axis == 0 ? spring.X : spring.Y;
                    var next = SmoothDamp(current, current + off, ref springSpeed, Elasticity, dt);
                    if (MathF.Abs(next - (current + off)) < 0.5f)
                    {
                        next = current + off;
                        springSpeed = 0;
                    }

                    Set(ref position, axis, next);
                    Set(ref spring, axis, springSpeed);
                    Set(ref velocity, axis, 0);
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second, however many frames that
                    // took. Below 1 unit per second it stops.
                    var v = (axis == 0 ? velocity.X : velocity.Y) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    Set(ref velocity, axis, v);
                    Set(ref position, axis, (axis == 0 ? position.X : position.Y) + v * dt);
                }
                else
                {
                    Set(ref velocity, axis, 0);
                }
            }

            Velocity = Mask(velocity);
            _springVelocity = spring;
            // Clamped content has no spring, so whatever the coast carried past the edge is taken
            // back in the same frame.
            if (MovementType == MovementType.Clamped)
            {
                position += Offset(position - Content.AnchoredPosition);
            }

            SetContent(position);
        }

        if (IsDragging && Inertia && _hasPrevious)
        {
            // Blends the speed of this frame into Velocity, with a weight of about 0.17 at 60
            // frames per second. One jerky frame counts little, and holding the pointer still lets
            // the speed die away before the release.
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, Math.Clamp(dt * 10, 0, 1));
        }

        // Stored outside drags too, so the first frame of a drag has a position to compare with.
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    /// <summary>
    /// Share of an overshoot to keep, with its sign. It grows ever more slowly and stays below
    /// viewSize however far the pull goes; a view without size gives 0, which holds the content at
    /// the edge.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring, where exp approximates e^-x. From 50 towards 0 at
    /// rest, with smoothTime 0.1 and dt 0.02, x is 0.4 and exp about 0.67, giving about 46.9 and a
    /// velocity of about -268 for the next step.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when Elasticity is 0 or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    private static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        var hidden = contentSize - viewSize;
        // Content that fits reads as 0, and an elastic overshoot reads as the limit it passed.
        return hidden <= 0 ? 0 : Math.Clamp((viewMin - contentMin) / hidden, 0, 1);
    }

    private bool ShouldRoute(PointerEvent pointer)
    {
        var moved = pointer.Position - pointer.PressPosition;
        // Only a view with a single scrolling direction routes: a vertical one passes on a move of
        // (30, 10) but keeps (10, 30). A tie stays here.
        return Vertical && !Horizontal ? MathF.Abs(moved.X) > MathF.Abs(moved.Y)
            : Horizontal && !Vertical && MathF.Abs(moved.Y) > MathF.Abs(moved.X);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private void SetContent(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        // An axis that does not scroll keeps the content's present value, whatever the caller
        // worked out for it.
        position = new Vector2(Horizontal ? position.X : Content.AnchoredPosition.X, Vertical ? position.Y : Content.AnchoredPosition.Y);
        // Listeners are called only on a real change, and after the new position is in place.
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Rect ViewRect() => (Viewport ?? Rect).LocalRect;

    private bool ViewPoint(Vector2 screen, out Vector2 local) => (Viewport ?? Rect).ScreenToLocal(screen, out local);

    /// <summary>The content's and the view's rectangles in the view's coordinates, the content moved by <paramref name="delta"/>.</summary>
    private (Rect Content, Rect View) Bounds(Vector2 delta)
    {
        var viewTransform = Viewport ?? Rect;
        var view = viewTransform.LocalRect;
        if (Content is null || !Matrix3x2.Invert(viewTransform.WorldMatrix, out var toView))
        {
            // Without content, or with a view matrix that cannot be inverted, such as one scaled
            // to 0, both rectangles match, so Offset gives no correction.
            return (view, view);
        }

        var (a, b, c, d) = Content.WorldCorners;
        var p0 = Vector2.Transform(a, toView);
        var p1 = Vector2.Transform(b, toView);
        var p2 = Vector2.Transform(c, toView);
        var p3 = Vector2.Transform(d, toView);
        // Takes the box around all four corners, because rotation or a negative scale can make any
        // of them the outermost.
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)) + delta;
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)) + delta;

        // Content smaller than the view behaves as if it were the view's size, anchored at its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        // For a content of 100 in a view of 400 with pivot 1, the 300 missing are all added on the
        // low side, so on the vertical axis a short list rests at the top.
        if (size.X < view.Width)
        {
            var grow = view.Width - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1 - pivot.X);
        }

        if (size.Y < view.Height)
        {
            var grow = view.Height - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1 - pivot.Y);
        }

        // Qualified because plain Rect here is the component's own rectangle, not the type.
        return (Engine.Rect.FromMinMax(min, max), view);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit within the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        // Bounds makes the content at least as large as the view, so on each axis it can leave a
        // gap at one side only. The 0.001 tolerance keeps rounding from counting as an overshoot
        // and waking the spring.
        var (content, view) = Bounds(delta);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            var minOffset = view.XMin - content.XMin;
            var maxOffset = view.XMax - content.XMax;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var maxOffset = view.YMax - content.YMax;
            var minOffset = view.YMin - content.YMin;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }
}
