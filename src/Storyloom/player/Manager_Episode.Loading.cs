using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    private bool _leaving;

    // The save of the way home, which the lobby waits for before it loads.
    private Routine? _homeSaved;

    /// <summary>Sets the loading bar and its running total.</summary>
    public void SetLoadingBar(float _value)
    {
        totalFillAmount = _value;
        if (image_LoadingFiller is not null)
        {
            image_LoadingFiller.FillAmount = _value;
        }
    }

    /// <summary>Adds to the running total and animates the bar to it over 0.25 seconds.</summary>
    public void UpdateLoadingBar(float _value)
    {
        totalFillAmount += _value;
        image_LoadingFiller?.TweenFillAmount(totalFillAmount, 0.25f);
    }

    /// <summary>Fills the bar up, then fades the loading panel out and hides it.</summary>
    public IEnumerator EndOfLoading()
    {
        UpdateLoadingBar(1 - totalFillAmount);
        yield return Wait.Seconds(0.25f);
        if (_leaving)
        {
            yield break;
        }

        if (fader_LoadingPanel is null)
        {
            Callback_EndOfLoading();
            yield break;
        }

        fader_LoadingPanel.TweenAlpha(0, 0.5f).OnComplete(() =>
        {
            if (!_leaving)
            {
                Callback_EndOfLoading();
            }
        });
    }

    public void Callback_EndOfLoading()
    {
        element_LoadingPanel?.SetActive(false);
        OpenReadingSettingsIfAsked();
    }

    /// <summary>Leaves for the lobby: saves the reader's place and uploads, behind the loading panel.</summary>
    public void OnClick_Home()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        _delayedNext?.Stop();
        SetLoadingBar(0);
        ShowLoadingPanel();
        if (!IsPreview)
        {
            _homeSaved = StartRoutine(AutoSaveAndWait(SaveUser + SaveEpisode));
            Manager_Save.instance?.UploadDirtyNow();
        }

        FadeLoadingPanelIn(() => StartRoutine(Callback_LoadLobby()));
    }

    /// <summary>The end panel's series button: home, with the lobby told to show the series.</summary>
    public void OnClick_AddSerie()
    {
        Variables.AddSerie = true;
        OnClick_Home();
    }

    /// <summary>The retry of the connection error popup: start again from the start-up screen.</summary>
    public void Error_Retry() => Manager_Error.instance?.Reload();

    /// <summary>Loads the lobby in the background, growing the bar with the load's progress.</summary>
    public IEnumerator Callback_LoadLobby()
    {
        // The reader's place reaches the disk before the lobby reads the saves again.
        if (_homeSaved is { IsDone: false } saving)
        {
            yield return saving;
        }

        if (!World.Scenes.Registry.Contains(SceneNumbers.Lobby))
        {
            Log.Error("EPISODE: there is no lobby scene to go home to");
            _leaving = false;
            Callback_EndOfLoading();
            yield break;
        }

        var load = World.Scenes.LoadAsync(SceneNumbers.Lobby);
        while (!load.IsDone && !load.IsCancelled)
        {
            UpdateLoadingBar(load.Progress * 0.25f);
            yield return null;
        }
    }

    /// <summary>Loads the episode screen anew for the current episode; the ids are already set.</summary>
    public void Callback_Episode_Play(int _episodeId)
    {
        _ = _episodeId;
        StartRoutine(Callback_GetSerie_Play());
    }

    /// <summary>Saves the series record and loads a new episode screen in the background.</summary>
    public IEnumerator Callback_GetSerie_Play()
    {
        yield return SaveRecordsUntilWritten(SaveSeries);
        var load = World.Scenes.LoadAsync(SceneNumbers.Episode);
        while (!load.IsDone && !load.IsCancelled)
        {
            SetLoadingBar(load.Progress * 0.25f);
            yield return null;
        }
    }

    /// <summary>Resets the sequencer's state (a new stepper) and stops every running animation.</summary>
    public void InitState()
    {
        // A new stepper: no passage, no wait state, no cycle stop.
        _stepper = null;
        _rewind.Clear();
        touchAvailable = true;
        lastTape = 0;
        _delayedNext?.Stop();
        try
        {
            World.Tweens.KillAll();
        }
        catch (Exception ex) when (ex is InvalidOperationException)
        {
            Log.Warning("EPISODE: the running animations could not all be stopped: " + ex.Message);
        }
    }

    /// <summary>Ends the loading if it is pending: the first passage that gets this far closes the loading panel.</summary>
    private void EndLoadingIfPending()
    {
        if (!RemoveLoading)
        {
            return;
        }

        RemoveLoading = false;
        StartRoutine(EndOfLoading());
    }

    private void ShowLoadingPanel()
    {
        if (fader_LoadingPanel is not null)
        {
            World.Tweens.Kill(fader_LoadingPanel);
        }

        element_LoadingPanel?.SetActive(true);
    }

    private void FadeLoadingPanelIn(Action then)
    {
        if (fader_LoadingPanel is null)
        {
            then();
            return;
        }

        fader_LoadingPanel.TweenAlpha(1, 0.5f).OnComplete(then);
    }
}
