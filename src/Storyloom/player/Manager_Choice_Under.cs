using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Storyloom.Engine;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// One choice button: pressed, it hands its target to the sequencer; then it shows, like every
/// other button of its panel, the share of readers who took its choice.
/// </summary>
public sealed class Manager_Choice_Under : Behaviour
{
    public Button? button;
    public Label? label;
    public RectTransform? rect_Label;
    public Label? label_Percent;
    public Picture? image_Fill;
    public Picture? image_Coloration;
    public OpacityGroup? fader;

    /// <summary>The target passage id, set on the picked button when it is pressed.</summary>
    public string nextTarget = "";

    /// <summary>
    /// The share of readers who took the choice offered at <paramref name="choiceIndex"/> of the choice
    /// passage <paramref name="idChoice"/>, from 0 to 1; null when the statistics lack it.
    /// </summary>
    public static decimal? Share(JsonNode? statistics, string idChoice, int choiceIndex)
    {
        if (statistics is not JsonObject passages || !passages.TryGetPropertyValue(idChoice, out var entry)
            || entry is not JsonArray shares || choiceIndex < 0 || choiceIndex >= shares.Count
            || shares[choiceIndex] is not JsonValue value)
        {
            return null;
        }

        // A share outside 0..1 is a damaged file, not a reason to stop the choice: it is clamped, and
        // a number too large for a decimal is clamped before it is converted.
        if (value.TryGetValue<decimal>(out var exact))
        {
            return Math.Clamp(exact, 0m, 1m);
        }

        return value.TryGetValue<double>(out var approximate) && double.IsFinite(approximate)
            ? (decimal)Math.Clamp(approximate, 0d, 1d)
            : null;
    }

    /// <summary>A share as a whole percentage: halves go to the even neighbour (0.125 is "12%", 0.375 "38%"); none is "0%".</summary>
    public static string PercentText(decimal? share) =>
        (share is { } s ? decimal.Round(s * 100, 0, MidpointRounding.ToEven) : 0m).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>The reaction of the picked button; the third argument has no effect.</summary>
    public void ThisChoice(string idChoice, int choiceIndex, bool touchAvailable)
    {
        _ = touchAvailable;
        var sequencer = Manager_Episode.instance;
        sequencer?.PickChoice(idChoice, choiceIndex, nextTarget);

        if (button is not null)
        {
            button.Interactable = false;
        }

        rect_Label?.TweenScale(0.8f, 0.1f).SetLoops(2, LoopType.Yoyo);
        StartRoutine(AnimationChoice(idChoice, choiceIndex, true));
        sequencer?.StartRoutine(sequencer.WaitForTouchAvailable());
    }

    /// <summary>The reaction of every button that was not picked.</summary>
    public void NotThisChoice(string idChoice, int choiceIndex)
    {
        if (button is not null)
        {
            button.Interactable = false;
        }

        if (label is not null)
        {
            // High contrast keeps the others readable at 7:1: dimmed less, the overlay still marks the pick.
            label.Color = label.Color.WithAlpha(Theme.Of(World).Palette == Palette.HighContrast ? 0.8f : 0.5f);

            // The share keeps the text's colour at full strength: at half opacity it could not be read
            // on any face (no half-opaque ink reaches 4.5:1); the dimmed text and the overlay mark the choice.
            if (label_Percent is not null)
            {
                label_Percent.Color = label.Color.WithAlpha(1f);
            }
        }

        StartRoutine(AnimationChoice(idChoice, choiceIndex, false));
    }

    /// <summary>Half a second after the press: the text shrinks and moves up, the share fills in, the percentage is written.</summary>
    public IEnumerator AnimationChoice(string idChoice, int choiceIndex, bool isThisChoice)
    {
        yield return Wait.Seconds(0.5f);
        if (!isThisChoice)
        {
            image_Coloration?.TweenAlpha(0.4f, 0.2f);
        }

        if (rect_Label is not null)
        {
            rect_Label.TweenScale(0.8f, 0.2f);
            rect_Label.TweenAnchorMin(new Vector2(rect_Label.AnchorMin.X, 0.6f), 0.2f);
        }

        var share = Share(Variables.choicesPercent, idChoice, choiceIndex);
        if (image_Fill is not null)
        {
            var fill = image_Fill.TweenFillAmount(share is { } s ? (float)s : 0f, 0.5f);
            if (share is null && isThisChoice)
            {
                fill.OnComplete(Callback_AnimationChoice);
            }
        }

        yield return Wait.Seconds(0.2f);
        if (label_Percent is not null)
        {
            label_Percent.Text = PercentText(share);
        }
    }

    public void Callback_AnimationChoice()
    {
        if (Manager_Episode.instance is { } sequencer)
        {
            sequencer.WaitForTapChoice = true;
        }
    }

    /// <summary>Continues the story at once, as the next tap would.</summary>
    public void EndOfAnimation() => Manager_Episode.instance?.ClearScreenAndShowNext(false);

    /// <summary>Continues the story one second from now.</summary>
    public IEnumerator WaitForNextSlot()
    {
        yield return Wait.Seconds(1f);
        EndOfAnimation();
    }
}
