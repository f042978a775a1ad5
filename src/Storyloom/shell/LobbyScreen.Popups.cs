/*
 * Builds the lobby's overlays on the canvas: the quit and confirmation popups, the wait overlay
 * and the notice. ShellWidgets.Popup makes both popups; this code connects their answers to the
 * manager and stores the parts it works with later. The order of creation matters, since later
 * children of the canvas are drawn over earlier ones: the wait overlay covers the popups, and the
 * notice comes last.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Shell;

public static partial class LobbyScreen
{
    public const string QuitYes = "button_Popup_Quit_Yes";
    public const string QuitNo = "button_Popup_Quit_No";
    public const string ConfirmYes = "button_Popup_Confirm_Yes";
    public const string ConfirmNo = "button_Popup_Confirm_No";

    /// <summary>The quit popup, the data resets' confirmation, their wait overlay and the notice that says a reset is done.</summary>
    private static void Popups(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var quit = ShellWidgets.Popup(world, canvas, "element_Popup_Quit", "label_Popup_Quit", QuitYes, "label_Popup_Quit_Yes", QuitNo, "label_Popup_Quit_No");
        quit.Yes.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Quit_Yes());
        quit.No.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Quit_No());
        // The quit popup is split into separate fields, while the confirmation below is kept whole
        // in _confirm.
        m.element_Popup_Quit = quit.Panel;
        m.rect_Popup_Quit = quit.Container;
        m.label_Popup_Quit = quit.Question;
        m.label_Popup_Quit_Yes = quit.YesLabel;
        m.label_Popup_Quit_No = quit.NoLabel;

        var confirm = ShellWidgets.Popup(world, canvas, "element_Popup_Confirm", "label_Popup_Confirm", ConfirmYes, "label_Popup_Confirm_Yes", ConfirmNo, "label_Popup_Confirm_No", destructive: true);
        // The handlers do not say which reset is being confirmed; the manager has to know that
        // when Yes is tapped.
        confirm.Yes.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Confirm_Yes());
        confirm.No.OnClick.Set(() => Manager_Lobby.instance?.Remove_Popup_Confirm());
        m._confirm = confirm;

        var wait = canvas.AddChild("element_Wait").Stretch();
        // Takes raycasts so that nothing underneath can be tapped while a reset is running.
        wait.AddPicture(theme.Palette.Night.WithAlpha(0.85f)).RaycastTarget = true;
        ShellWidgets.Spinner(world, wait).AnchorAt(0.5f, 0.5f).At(0, 80);
        Localised(m, ShellWidgets.Text(wait.AddChild("label_Wait").AnchorAt(0.5f, 0.5f).At(0, -60).Size(900, 80), theme.Type.Large, theme.Palette.Honey, HorizontalAlignment.Center, style: FontStyle.Bold), "options", "wait");
        m.element_Wait = wait;
        wait.SetActive(false);

        // Above everything and never in the way: it only says what happened.
        var notice = canvas.AddChild("element_Notice").Anchors(0.5f, 0, 0.5f, 0).Pivot(0.5f, 0).At(0, 220).Size(980, 150);
        notice.AddPicture(Color.White, ShellStyle.Art(world, "ui/banner"), PictureType.Sliced).RaycastTarget = false;
        m.label_Notice = ShellWidgets.Text(notice.AddChild("label_Notice").Stretch(50, 10, 50, 10), theme.Type.Body, theme.Palette.Cream, HorizontalAlignment.Center, style: FontStyle.Bold);
        // One opacity group on the banner's node lets the picture and its text fade as one.
        m.fader_Notice = notice.AddComponent<OpacityGroup>();
        m.element_Notice = notice;
        notice.SetActive(false);
    }
}
