using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>The lowest edge of a lifted text sits this far above the choice panel.</summary>
    private const float LiftClearance = 40;

    /// <summary>The height of the choice panel for <paramref name="offered"/> buttons.</summary>
    public static float ChoicePanelHeight(int offered, bool tall) => offered switch
    {
        <= 2 => tall ? 450 : 520,
        3 => tall ? 580 : 680,
        _ => tall ? 710 : 840,
    };

    /// <summary>
    /// Shows the choice panel of a choice passage: one button per offered choice, in a
    /// panel that slides up while the text above it moves out of its way.
    /// </summary>
    /// <param name="open">The places, in the passage's list, of the choices whose locks are open.</param>
    private void DisplayChoice(string idSlot, Passage passage, IReadOnlyList<int> open)
    {
        var offered = new List<Choice>(open.Count);
        foreach (var place in open)
        {
            offered.Add(passage.L_Choice[place]);
        }

        if (offered.Count == 0)
        {
            Log.Warning("EPISODE: every choice of the passage " + idSlot + " is locked; only the way home leads on");
        }

        var tall = Variables.screenRatio == Variables.aspectRatio.Tall;
        var height = ChoicePanelHeight(offered.Count, tall);
        var panel = _nodesAhead.Instantiate(template_ChoiceSlot!, parent_ChoiceContainer);
        panel.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        var manager = panel.GetComponent<Manager_Choice>()!;
        manager.id = idSlot;
        manager.miniManager_Choice = new Manager_Choice_Under[offered.Count];

        var buttons = panel.Find("Buttons") ?? panel;
        var texts = new List<string>(offered.Count);
        for (var j = 0; j < offered.Count; j++)
        {
            var choice = offered[j];
            var button = _nodesAhead.Instantiate(tall ? template_Choice_Tall! : template_Choice!, buttons);
            var label = button.GetComponentInChildren<Label>()!;
            label.Text = choice.text;
            texts.Add(choice.text);
            var under = button.GetComponent<Manager_Choice_Under>()!;
            manager.miniManager_Choice[j] = under;
            var position = j;
            var target = choice.target;
            under.button?.OnClick.Set(() => manager.HighlightChoice(position, target));
            manager.AddChoice(button.Rect);
        }

        EndLoadingIfPending();
        panel.Rect.TweenAnchoredPositionY(height, 0.5f).SetEase(Ease.OutExpo);
        LiftText(height);
        foreach (var under in manager.miniManager_Choice)
        {
            under.fader?.TweenAlpha(1, 0.5f);
        }

        observer?.ChoicesShown(idSlot, texts);
    }

    /// <summary>
    /// Moves the text nearest the panel so that its lower edge ends just above the panel's top. Slots
    /// stack from the top of the screen, so where the text ends depends on its slot's place and height:
    /// the move is measured from where the label is now to where the panel's top will be.
    /// </summary>
    private void LiftText(float panelHeight)
    {
        if (LabelParentOnScreen() is not { } labelParent || labelParent.Parent is not { } slot || parent_ChoiceContainer is null)
        {
            return;
        }

        RectTransform measured;
        if (labelParent.ChildCount > 0 && labelParent[0].ChildCount > 0)
        {
            measured = labelParent[0][0].Rect;
        }
        else
        {
            Log.Error("EPISODE: the text above the choices has no label to measure; it is lifted as if it sat on its slot's bottom");
            measured = labelParent.Rect;
        }

        // In the slot's units, which the label parent's position is written in.
        if (!Matrix3x2.Invert(slot.Rect.WorldMatrix, out var toSlot))
        {
            return;
        }

        var container = parent_ChoiceContainer.Rect;
        var panelTop = Vector2.Transform(new Vector2(0, container.LocalRect.YMin + panelHeight + LiftClearance), container.WorldMatrix);
        var labelBottom = Vector2.Transform(measured.WorldCorners.BottomLeft, toSlot).Y;
        var labelTop = Vector2.Transform(measured.WorldCorners.TopRight, toSlot).Y;
        var lift = Vector2.Transform(panelTop, toSlot).Y - labelBottom;

        // A face the lifted text would cover is kept in sight by lifting the whole story with the text,
        // so the pictures keep the places they were drawn in around it; as far as the top bar allows.
        var storyLift = 0f;
        if (lift > 0 && parent_StoryContainer is { } story
            && CoveredFaceTop(slot, toSlot, labelBottom + lift, labelTop + lift, measured) is { } faceTop)
        {
            var screenTop = Vector2.Transform(new Vector2(0, rect_MainCanvas!.LocalRect.YMax - TopBarHeight), rect_MainCanvas.WorldMatrix);
            storyLift = Math.Clamp(Vector2.Transform(screenTop, toSlot).Y - faceTop, 0, lift);
            story.Rect.TweenAnchoredPositionY(story.Rect.AnchoredPosition.Y + storyLift, 0.5f).SetEase(Ease.OutExpo);
        }

        labelParent.Rect.TweenAnchoredPositionY(labelParent.Rect.AnchoredPosition.Y + lift - storyLift, 0.5f).SetEase(Ease.OutExpo);
    }

    /// <summary>The part of a picture taken for its face: the upper share of its height (characters are drawn head up).</summary>
    private const float FaceShare = 0.45f;

    /// <summary>The top bar's height, in canvas units: a lifted story stops short of sliding a face under it.</summary>
    private const float TopBarHeight = 150;

    /// <summary>
    /// The top, in the slot's units, of the highest face of the slot's pictures that a label spanning
    /// <paramref name="bottom"/> to <paramref name="top"/> would cover, or null when it covers none.
    /// </summary>
    private static float? CoveredFaceTop(Node slot, Matrix3x2 toSlot, float bottom, float top, RectTransform label)
    {
        var left = Vector2.Transform(label.WorldCorners.BottomLeft, toSlot).X;
        var right = Vector2.Transform(label.WorldCorners.TopRight, toSlot).X;
        float? highest = null;
        var content = slot[0];
        for (var i = 1; i < content.ChildCount; i++)
        {
            var entity = content[i];
            if (entity.IsDestroyPending || !entity.ActiveSelf)
            {
                continue;
            }

            var corners = entity.Rect.WorldCorners;
            var a = Vector2.Transform(corners.BottomLeft, toSlot);
            var b = Vector2.Transform(corners.TopRight, toSlot);
            var (minX, maxX) = (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
            var (minY, maxY) = (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
            var faceBottom = maxY - (maxY - minY) * FaceShare;
            if (maxY - minY <= 0 || maxX < left || minX > right || maxY < bottom || faceBottom > top)
            {
                continue;
            }

            highest = highest is { } h ? MathF.Max(h, maxY) : maxY;
        }

        return highest;
    }

    /// <summary>The label parent of the lowest slot with an ordinary text (narration, dialog, dead end), else of the lowest with an info text.</summary>
    private Node? LabelParentOnScreen()
    {
        if (parent_StoryContainer is null)
        {
            return null;
        }

        Node? info = null;
        var slots = parent_StoryContainer.Children;
        for (var s = slots.Count - 1; s >= 0; s--)
        {
            var slot = slots[s];
            if (slot.IsDestroyPending)
            {
                continue;
            }

            for (var c = slot.ChildCount - 1; c >= 0; c--)
            {
                var child = slot[c];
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
        }

        return info;
    }
}
