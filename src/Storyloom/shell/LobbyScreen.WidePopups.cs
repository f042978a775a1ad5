using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// The lobby's popups and its locked banner in a landscape or square window: the quit popup and the
/// resets' confirmation as wider cards in the middle of the window, their buttons wider apart, and the
/// locked banner across the series page instead of a phone's width at its left.
/// </summary>
public static partial class LobbyScreen
{
    /// <summary>A popup's card in a wide window: room for the question on two lines of a comfortable length.</summary>
    public static readonly Vector2 WidePopupSize = new(1240, 600);

    /// <summary>A popup's buttons in a wide window, and how far each stands from the card's middle.</summary>
    private static readonly Vector2 WidePopupButton = new(440, 130);

    private const float WidePopupButtonOffset = 250;

    /// <summary>How far in from the series page's sides the locked banner stands in a wide window.</summary>
    private const float WideLockedMargin = 60;

    private static void WidePopups(Manager_Lobby m, LobbyLayout layout)
    {
        var quit = m.rect_Popup_Quit!.Node;
        WidePopup(layout, quit, m.label_Popup_Quit!.Node, quit.Find(QuitYes)!, quit.Find(QuitNo)!);
        var confirm = m._confirm!;
        WidePopup(layout, confirm.Container.Node, confirm.Question.Node, confirm.Yes.Node, confirm.No.Node);
    }

    private static void WidePopup(LobbyLayout layout, Node card, Node question, Node yes, Node no)
    {
        Pose(layout, card, new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, WidePopupSize));
        // The portrait insets, a little wider: the question keeps clear of the card's frame and of the buttons.
        Pose(layout, question, new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, (270 - 70) / 2f), new(-2 * 100, -(270 + 70))));
        Pose(layout, yes, new(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(-WidePopupButtonOffset, 130), WidePopupButton));
        Pose(layout, no, new(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(WidePopupButtonOffset, 130), WidePopupButton));
    }

    /// <summary>The locked banner: across the series page, waiting out of sight a page's width to the left.</summary>
    private static void WideLocked(Manager_Lobby m, LobbyLayout layout)
    {
        var banner = m.element_Locked!;
        var lane = banner.Parent!;
        Pose(layout, lane, new(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, lane.Rect.SizeDelta.Y)));
        var portrait = RectPose.Of(banner.Rect);
        var wide = portrait with { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Size = new(-2 * WideLockedMargin, portrait.Size.Y) };
        void Place(bool isWide, float hidden)
        {
            m.lockedHiddenX = hidden;
            var x = banner.Rect.AnchoredPosition.X;
            (isWide ? wide : portrait).On(banner.Rect);
            // A banner on show stays where its slide has it; a hidden one waits past the new left edge.
            banner.Rect.AnchoredPosition = banner.Rect.AnchoredPosition with { X = m.isLockedOn ? x : hidden };
        }

        layout.Switches.Add(isWide => Place(isWide, isWide ? -layout.LobbyCanvas!.Rect.SizeDelta.X : Manager_Lobby.LockedHiddenX));
        layout.Refits.Add(width => Place(true, -width));
    }
}
