using Storyloom.Engine;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>The episode screen's controller. This part tells the reader, once, that progress could not be saved.</summary>
public partial class Manager_Episode
{
    /// <summary>Seconds the notice stays before it fades away.</summary>
    public const float SaveNoticeSeconds = 5;

    /// <summary>The small line under the top bar that says progress could not be saved; hidden until then.</summary>
    public Node? element_SaveNotice;

    // Saves come at every passage: a disk that stays full would otherwise say so at every tap.
    private bool _saveNoticeShown;

    /// <summary>Whether the reader has been told on this screen that progress could not be saved.</summary>
    public bool SaveNoticeShown => _saveNoticeShown;

    private void ShowSaveNotice()
    {
        if (_saveNoticeShown || element_SaveNotice is null)
        {
            return;
        }

        _saveNoticeShown = true;
        if (Variables.user?.language is { Length: > 0 } language)
        {
            Caption(element_SaveNotice, SaveNoticeLabel, language, "saveFailed");
        }

        element_SaveNotice.SetActive(true);
        if (element_SaveNotice.GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = 0;
            group.TweenAlpha(1, 0.4f).OnComplete(() =>
                group.TweenAlpha(0, 0.8f).SetDelay(SaveNoticeSeconds).OnComplete(() => element_SaveNotice?.SetActive(false)));
        }
    }

    /// <summary>The notice's label, under <see cref="element_SaveNotice"/>.</summary>
    public const string SaveNoticeLabel = "label_SaveNotice";
}
