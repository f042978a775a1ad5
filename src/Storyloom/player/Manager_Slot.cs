using System.Collections;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// The animation runner of one slot: each animation of the passage becomes a step of the slot's own
/// timeline, which plays once, from the end of the frame after the slot was built.
/// </summary>
public sealed class Manager_Slot : Behaviour
{
    private const float IdleLifetime = 0.5f;

    private static readonly Dictionary<string, Ease> Eases = new(StringComparer.Ordinal)
    {
        ["inSine"] = Ease.InSine,
        ["outSine"] = Ease.OutSine,
        ["inOutSine"] = Ease.InOutSine,
        ["inQuad"] = Ease.InQuad,
        ["outQuad"] = Ease.OutQuad,
        ["inOutQuad"] = Ease.InOutQuad,
        ["inCubic"] = Ease.InCubic,
        ["outCubic"] = Ease.OutCubic,
        ["inOutCubic"] = Ease.InOutCubic,
        ["inQuart"] = Ease.InQuart,
        ["outQuart"] = Ease.OutQuart,
        ["inOutQuart"] = Ease.InOutQuart,
        ["inQuint"] = Ease.InQuint,
        ["outQuint"] = Ease.OutQuint,
        ["inOutQuint"] = Ease.InOutQuint,
        ["inExpo"] = Ease.InExpo,
        ["outExpo"] = Ease.OutExpo,
        ["inOutExpo"] = Ease.InOutExpo,
        ["inCirc"] = Ease.InCirc,
        ["outCirc"] = Ease.OutCirc,
        ["inOutCirc"] = Ease.InOutCirc,
        ["inElastic"] = Ease.InElastic,
        ["outElastic"] = Ease.OutElastic,
        ["inOutElastic"] = Ease.InOutElastic,
        ["inBack"] = Ease.InBack,
        ["outBack"] = Ease.OutBack,
        ["inOutBack"] = Ease.InOutBack,
        ["inBounce"] = Ease.InBounce,
        ["outBounce"] = Ease.OutBounce,
        ["inOutBounce"] = Ease.InOutBounce,
    };

    /// <summary>Id of the slot's passage; the slot's objects are named after it.</summary>
    public string id = "";

    /// <summary>The slot's timeline, made (paused) by the first animation; none for a passage without animations.</summary>
    public Sequence? mySequence;

    /// <summary>At least one animation was taken in.</summary>
    public bool canBeLaunched;

    /// <summary>Held until the runner's first frame has ended; set again once the launch check has run.</summary>
    public bool alreadyLaunched = true;

    /// <summary>The timeline has finished or been stopped.</summary>
    public bool completed;

    private bool _idleEnding;

    /// <summary>Seconds a fade takes at most with reduced motion.</summary>
    internal const float ReducedFade = 0.2f;

    // The reader's reduced-motion setting, read with the first animation of the slot.
    private bool? _still;

    /// <summary>The ease of a name, matched exactly; any other name (linear among them) is in-sine.</summary>
    public static Ease GetEase(string? easeName) =>
        easeName is not null && Eases.TryGetValue(easeName, out var ease) ? ease : Ease.InSine;

    /// <summary>Whether the timeline knows the ease by this name (author tools warn about the others).</summary>
    internal static bool KnowsEase(string? easeName) => easeName is not null && Eases.ContainsKey(easeName);

    /// <summary>"restart" starts every repetition from the start value; anything else plays every second one backwards.</summary>
    public static LoopType GetLoopType(string? loopTypeName) =>
        loopTypeName == "restart" ? LoopType.Restart : LoopType.Yoyo;

    public void SetSlotId(string _id) => id = _id;

    public bool IsSequenceComplete() => completed;

    /// <summary>Whether the slot has animations to play at all (a slot without any never reports completion).</summary>
    public bool HasAnimations => mySequence is not null;

    /// <summary>Adds one animation of the passage as a step of the timeline.</summary>
    public void AddAnimation(AnimPatches animation)
    {
        if (mySequence is null)
        {
            mySequence = World.Tweens.Sequence().SetTarget(this);
            mySequence.Pause();
        }

        var path = animation.path.Split(',');
        string Part(int i) => i < path.Length ? path[i] : "";

        Node? target;
        string property, axis;
        switch (Part(0))
        {
            case "background":
                target = Node.FindDescendant(SlotNames.Background(id));
                (property, axis) = (Part(1), Part(2));
                break;
            case "text":
                target = FirstLabelParent();
                (property, axis) = (Part(1), Part(2));
                if (target is null)
                {
                    Log.Warning($"Slot {id}: the animation {animation.path} has no text to animate");
                    return;
                }

                break;
            default:
                target = Node.FindDescendant(SlotNames.Entity(Part(1), id));
                (property, axis) = (Part(2), Part(3));
                break;
        }

        if (target is null)
        {
            Log.Warning($"Slot {id}: the animation {animation.path} names nothing in the slot; skipped");
        }
        else if (MakeStep(target, property, axis, animation) is { } step)
        {
            var start = animation.op == Variables.Op.Insert ? animation.insertTime : 0f;
            if (!TweenLimits.Fits(animation.easeTime, animation.easeLoops, start))
            {
                // The timeline clamps it so the story goes on; the author should know the episode asks for more.
                Log.Warning($"Slot {id}: the animation {animation.path} is longer than an animation may play ({TweenLimits.MaximumSeconds:0} s); it is cut to that length");
            }

            if (animation.op == Variables.Op.Insert)
            {
                mySequence.Insert(MathF.Max(0, animation.insertTime), step);
            }
            else
            {
                mySequence.Append(step);
            }
        }

        canBeLaunched = true;
    }

    protected override void Start()
    {
        completed = false;
        StartRoutine(WaitForFrame());
    }

    /// <summary>The launch check, once per physics step.</summary>
    protected override void FixedUpdate()
    {
        if (!alreadyLaunched && canBeLaunched)
        {
            alreadyLaunched = true;
            if (mySequence is { IsComplete: false, IsKilled: false } sequence)
            {
                sequence.AppendCallback(TurnOff);
                sequence.Play();
            }
            else
            {
                TurnOff();
            }
        }
        else if (mySequence is null && !_idleEnding)
        {
            // One wait is enough: the first one to end turns the runner off.
            _idleEnding = true;
            StartRoutine(TurnOffAfter(IdleLifetime));
        }
    }

    private IEnumerator WaitForFrame()
    {
        yield return Wait.EndOfFrame;
        alreadyLaunched = false;
        if (mySequence is { } sequence)
        {
            sequence.OnComplete(() => completed = true).OnKill(() => completed = true);
            if (!sequence.IsComplete && !sequence.IsKilled)
            {
                sequence.Play();
            }
        }
    }

    private IEnumerator TurnOffAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        TurnOff();
    }

    private void TurnOff()
    {
        if (!Node.IsDestroyed)
        {
            Enabled = false;
        }
    }

    /// <summary>The label parent of the slot's first text: an ordinary one if there is any, else an info one.</summary>
    private Node? FirstLabelParent()
    {
        Node? info = null;
        foreach (var child in Node.Children)
        {
            if (child.IsDestroyPending)
            {
                continue;
            }

            if (child.Name == SlotNames.LabelParent)
            {
                return child;
            }

            if (info is null && child.Name == SlotNames.InfoLabelParent)
            {
                info = child;
            }
        }

        return info;
    }

    private Tween? MakeStep(Node target, string property, string axis, AnimPatches animation)
    {
        _still ??= Reading.ReadingState.Of(World).Settings.ReducedMotion;
        if (_still == true && EndsWhereItStarted(animation))
        {
            // A loop that comes back to its start has its start as its end state: nothing to show.
            return null;
        }

        var tweens = World.Tweens;
        var rect = target.Rect;
        switch (property)
        {
            case "position" when animation.floatValue is { } x && axis == "x":
                return Timed(tweens.To(() => rect.LocalPosition.X, v => rect.LocalPosition = rect.LocalPosition with { X = v }, x, Duration(animation)), rect, animation);
            case "position" when animation.floatValue is { } y:
                return Timed(tweens.To(() => rect.LocalPosition.Y, v => rect.LocalPosition = rect.LocalPosition with { Y = v }, y, Duration(animation)), rect, animation);
            case "rotation" when animation.floatValue is { } angle:
                var end = rect.LocalRotation;
                end = axis switch
                {
                    "x" => end with { X = angle },
                    "y" => end with { Y = angle },
                    _ => end with { Z = angle },
                };
                return Timed(tweens.To(() => rect.LocalRotation, v => rect.LocalRotation = v, end, Duration(animation)), rect, animation);
            case "scale" when animation.floatValue is { } sx && axis == "x":
                return Timed(tweens.To(() => rect.LocalScale.X, v => rect.LocalScale = rect.LocalScale with { X = v }, sx, Duration(animation)), rect, animation);
            case "scale" when animation.floatValue is { } sy:
                return Timed(tweens.To(() => rect.LocalScale.Y, v => rect.LocalScale = rect.LocalScale with { Y = v }, sy, Duration(animation)), rect, animation);
            case "opacity" when animation.floatValue is { } alpha:
                return Opacity(target, alpha, animation);
            case "image" or "sprite":
                return PictureSwap(target, animation.stringValue);
            default:
                return null;
        }
    }

    private Tween? Opacity(Node target, float alpha, AnimPatches animation)
    {
        if (target.GetComponent<Picture>() is { } picture)
        {
            var seconds = _still == true ? MathF.Min(ReducedFade, animation.easeTime) : animation.easeTime;
            return Timed(World.Tweens.To(() => picture.Color.A, a => picture.Color = picture.Color.WithAlpha(a), alpha, MathF.Max(0, seconds)), picture, animation);
        }

        // Without a picture of its own the target can only be shown or hidden, at the step's time.
        var showAtStep = alpha switch
        {
            0 => false,
            1 => true,
            _ => (bool?)null,
        };
        if (showAtStep is not { } show)
        {
            return null;
        }

        target.SetActive(!show);
        return World.Tweens.Call(() => target.SetActive(show)).SetTarget(target.Rect);
    }

    private Tween? PictureSwap(Node target, string pictureName)
    {
        if (target.GetComponent<Picture>() is not { } picture)
        {
            return null;
        }

        // Fetched now, while the slot is built, so the swap itself costs nothing mid-animation.
        Sprite? sprite = null;
        Manager_Episode.instance?.GetImage(pictureName, s => sprite = s);
        return World.Tweens.Call(() =>
        {
            if (sprite is not null)
            {
                picture.Sprite = sprite;
            }
        }).SetTarget(picture);
    }

    // With reduced motion a move, a turn or a scale takes no time: it jumps to where it ends.
    private float Duration(AnimPatches animation) => _still == true ? 0 : MathF.Max(0, animation.easeTime);

    private Tween Timed(Tween tween, object target, AnimPatches animation) =>
        _still == true
            ? tween.SetTarget(target).SetEase(GetEase(animation.ease))
            : tween.SetTarget(target).SetEase(GetEase(animation.ease)).SetLoops(animation.easeLoops, GetLoopType(animation.easeLoopType));

    /// <summary>A yoyo played an even number of times ends where it started.</summary>
    private static bool EndsWhereItStarted(AnimPatches animation) =>
        GetLoopType(animation.easeLoopType) == LoopType.Yoyo && animation.easeLoops > 1 && animation.easeLoops % 2 == 0;
}
