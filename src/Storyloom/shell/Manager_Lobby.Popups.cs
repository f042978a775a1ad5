using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>The quit popup opened by the back key, and the confirmation asked before a data reset.</summary>
public partial class Manager_Lobby
{
    /// <summary>Seconds the popup's card takes to grow in, overshooting a little.</summary>
    public const float PopupGrow = 0.5f;

    public Node? element_Popup_Quit;
    public RectTransform? rect_Popup_Quit;
    public Label? label_Popup_Quit;
    public Label? label_Popup_Quit_Yes;
    public Label? label_Popup_Quit_No;
    public bool showquit;

    /// <summary>The confirmation popup of the data resets, of the quit popup's kind.</summary>
    internal Popup? _confirm;

    private Action? _confirmed;

    public void Show_Popup_Quit()
    {
        showquit = true;
        SetText(label_Popup_Quit, Localisation.Text("home", "quit"));
        SetText(label_Popup_Quit_Yes, Localisation.Text("home", "yes"));
        SetText(label_Popup_Quit_No, Localisation.Text("home", "no"));
        Grow(element_Popup_Quit, rect_Popup_Quit);
    }

    /// <summary>Quits; progress is already saved at the episode's save points.</summary>
    public void OnClick_Quit_Yes() => World.Quit();

    public void OnClick_Quit_No() => Remove_Popup_Quit();

    public void Remove_Popup_Quit()
    {
        Shrink(element_Popup_Quit, rect_Popup_Quit);
        showquit = false;
    }

    /// <summary>
    /// Asks before <paramref name="then"/> runs: a reset that deletes progress must never be one stray
    /// click away. The destructive answer says what it does (<paramref name="answerKey"/>); the safe one cancels.
    /// </summary>
    internal void Ask(string questionKey, string answerKey, Action then)
    {
        if (_confirm is not { } popup)
        {
            return;
        }

        _confirmed = then;
        popup.Question.Text = Localisation.Text("options", questionKey);
        popup.YesLabel.Text = Localisation.Text("options", answerKey);
        popup.NoLabel.Text = Localisation.Text("options", "cancel");
        Grow(popup.Panel, popup.Container);
    }

    internal void OnClick_Confirm_Yes()
    {
        var then = _confirmed;
        Remove_Popup_Confirm();
        then?.Invoke();
    }

    internal void Remove_Popup_Confirm()
    {
        _confirmed = null;
        if (_confirm is { } popup)
        {
            Shrink(popup.Panel, popup.Container);
        }
    }

    private void Grow(Node? panel, RectTransform? container)
    {
        panel?.SetActive(true);
        panel?.SetAsLastSibling();
        panel?.GetComponent<PopupFocus>()?.Reset();
        if (container is not null)
        {
            World.Tweens.Kill(container);
            if (StillLobby)
            {
                container.LocalScale = Vector3.One;
            }

            container.TweenScale(Vector3.One, PopupGrow).SetEase(Ease.OutBack);
        }
    }

    private void Shrink(Node? panel, RectTransform? container)
    {
        panel?.SetActive(false);
        if (container is not null)
        {
            World.Tweens.Kill(container);
            container.LocalScale = Vector3.Zero;
        }
    }
}
