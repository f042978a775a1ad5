using System.Collections;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>The lobby's start-up: its loading overlay, the first-launch user record, and the hand-over to the series page.</summary>
public partial class Manager_Lobby
{
    /// <summary>Where the home page is scrolled to when the reader comes back through the end panel's series button: the reader's episodes (in portrait; see <see cref="LobbyLayout.EpisodesScroll"/>).</summary>
    public const float AddSerieScroll = 1755;

    /// <summary>Sets the overlay bar's fill and its target at once.</summary>
    public void SetLoadingBar(float _value)
    {
        totalFillAmount = _value;
        if (image_LoadingFiller is not null)
        {
            World.Tweens.Kill(image_LoadingFiller);
            image_LoadingFiller.FillAmount = _value;
        }
    }

    /// <summary>Adds to the bar's target and animates the fill to it over 0.25 seconds.</summary>
    public void UpdateLoadingBar(float _value)
    {
        totalFillAmount += _value;
        image_LoadingFiller?.TweenFillAmount(Math.Min(totalFillAmount, 1), 0.25f);
    }

    public IEnumerator RealStart()
    {
        Variables.displayedScreen = Variables.screen.Home;
        yield return Wait.EndOfFrame;
        var screen = World.ScreenSize;
        Variables.screenRatio = Variables.GetAspectRatio((int)screen.X, (int)screen.Y);
        if (!Variables.isAlreadyLaunch)
        {
            LoadOrCreateUser();
        }

        SetLabel();
        OnClick_Serie(SerieId());
        StartRoutine(EndOfLoading());
    }

    public IEnumerator EndOfLoading()
    {
        UpdateLoadingBar(1);
        SetHomeLayout(false);
        yield return Wait.Seconds(0.5f);
        SetHomeLayout(true);
        yield return Wait.EndOfFrame;

        // Switching the layout off and on makes it lay the page out again with everything in place.
        SetHomeLayout(false);
        SetHomeLayout(true);
        if (Variables.AddSerie)
        {
            if (rect_HomeContent is not null)
            {
                scroll_Home?.StopMovement();
                rect_HomeContent.AnchoredPosition = rect_HomeContent.AnchoredPosition with { Y = layout_Lobby?.EpisodesScroll ?? AddSerieScroll };
            }

            Variables.AddSerie = false;
        }

        if (fader_Loading is null)
        {
            Callback_EndOfLoading();
            yield break;
        }

        fader_Loading.TweenAlpha(0, 0.5f).OnComplete(Callback_EndOfLoading);
    }

    public void Callback_EndOfLoading()
    {
        element_Loading?.SetActive(false);
        Variables.isAlreadyLaunch = true;
        StartRoutine(OpenView());
    }

    /// <summary>Opens what the host asked the lobby to show (screenshots of each screen), once the series page is revealed.</summary>
    private IEnumerator OpenView()
    {
        var view = setup?.View ?? LobbyView.Series;
        if (view == LobbyView.Series)
        {
            yield break;
        }

        yield return Wait.Until(() => element_SerieLoading is not { ActiveSelf: true });
        switch (view)
        {
            case LobbyView.Locked:
                Show_Locked();
                break;
            case LobbyView.Quit:
                Show_Popup_Quit();
                break;
            default:
                Callback_CloseSerie();
                if (view == LobbyView.Search)
                {
                    OnClick_Menu_Search();
                }
                else if (view is LobbyView.Options or LobbyView.Confirm or LobbyView.Reading)
                {
                    OnClick_Menu_Option();
                }

                if (view == LobbyView.Reading)
                {
                    Show_ReadingPage();
                }

                if (view == LobbyView.Confirm)
                {
                    Ask_DeleteBeta();
                }

                break;
        }
    }

    /// <summary>The retry of the connection error popup: start again from the start-up screen.</summary>
    public void Error_Retry() => Manager_Error.instance?.Reload();

    /// <summary>The stored user, or on the very first launch a new one in the system's language, saved and queued for upload.</summary>
    private void LoadOrCreateUser()
    {
        if (Store?.Load(Saves.Manager_Save.SaveType.User) == true && Variables.user is not null)
        {
            return;
        }

        Variables.user = new User(GetLanguage());
        Store?.Save(Saves.Manager_Save.SaveType.User);
        Store?.UploadDirtyNow();
    }

    private void SetHomeLayout(bool on)
    {
        if (layout_Home is not null)
        {
            layout_Home.Enabled = on;
        }
    }
}
