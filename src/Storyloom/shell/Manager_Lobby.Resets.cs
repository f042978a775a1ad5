using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Saves.Cloud;
using Storyloom.Shell;

namespace Storyloom.Shell;

/// <summary>
/// The data resets of the options page, each asked for first and run behind the wait overlay with
/// the cloud synchronisation suspended. A cloud request of a reset that cannot reach the endpoint
/// raises the connection error popup once the reset has run its course; a reset whose every request
/// went through says so in a short notice.
/// </summary>
public partial class Manager_Lobby
{
    /// <summary>The overlay that holds input while a reset runs.</summary>
    public Node? element_Wait;

    /// <summary>The restore from the cloud copy, offered when a cloud address is configured.</summary>
    public Node? button_Restore;

    /// <summary>The short notice shown when a reset is done.</summary>
    public Node? element_Notice;

    public Label? label_Notice;

    public OpacityGroup? fader_Notice;

    /// <summary>How long the notice stays, in seconds, between its fades.</summary>
    public const float NoticeSeconds = 2.5f;

    private const float NoticeFadeSeconds = 0.25f;

    private bool _resetRunning;
    private bool _cloudUnreachable;
    private bool _cloudFailed;
    private Routine? _notice;

    /// <summary>Whether a cloud address is configured, so the restore from the cloud copy can be offered.</summary>
    private static bool HasCloud => Store?.IsCloudOn == true;

    /// <summary>The restore button: asks, then replaces the local saves by the cloud copy.</summary>
    public void Ask_Options_Delete() => Ask("restoreConfirm", "restoreAnswer", OnClick_Options_Delete);

    /// <summary>The testers' delete button: asks, then deletes everything, here and in the cloud.</summary>
    public void Ask_DeleteBeta() => Ask("deleteConfirm", "deleteAnswer", OnClick_DeleteBeta);

    /// <summary>The reset from the cloud copy: the save folder emptied, then filled again with every file the cloud holds for the reader.</summary>
    public void OnClick_Options_Delete() => BeginReset(WaitForDelete());

    public IEnumerator WaitForDelete()
    {
        var store = Store;
        if (store is null)
        {
            EndReset();
            yield break;
        }

        store.PauseSync();
        store.DeleteAll(SavePaths.Folder);

        // A way back into a reading the restored saves never made would bring that reading back.
        ForgetReaderFiles(store.DataFolder, "rewind-");
        yield return WatchingCloud(store, store.DownloadAllFromCloud());

        // A user record that does not come back leaves the one in memory; the next launch makes a new one.
        store.Load(Manager_Save.SaveType.User);
        store.ResetDirtyTimer();
        store.ResumeSync();
        Log.Info("LOBBY: the saves were restored from the cloud copy");
        EndReset("restored");
    }

    /// <summary>The full reset: the save folder and the cloud copy emptied, and a fresh user record written, saved and queued for upload.</summary>
    public void OnClick_DeleteBeta() => BeginReset(WaitForDeleteBeta());

    public IEnumerator WaitForDeleteBeta()
    {
        var store = Store;
        if (store is null)
        {
            EndReset();
            yield break;
        }

        store.PauseSync();
        store.DeleteAll(SavePaths.Folder);
        ForgetReaderFiles(store.DataFolder, "");
        yield return WatchingCloud(store, store.DeleteAllFromCloud());

        // The reader's language is the one the screen is in: a reader who chose it keeps it.
        Variables.user = new User(Variables.user?.language is { Length: > 0 } language ? language : GetLanguage());
        store.ResetDirtyTimer();
        store.Save(Manager_Save.SaveType.User);
        store.UploadDirtyNow();
        store.ResumeSync();
        Log.Info("LOBBY: the reader's data was deleted");
        EndReset("deleted");
    }

    /// <summary>Deletes the reader's own files (rewind histories, seen passages) whose names start with <paramref name="prefix"/>; a file that will not go is a warning.</summary>
    private static void ForgetReaderFiles(string dataFolder, string prefix)
    {
        var folder = Path.Combine(dataFolder, RewindHistoryFile.Folder);
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"LOBBY: {RewindHistoryFile.Folder}{Path.GetFileName(file)} could not be deleted: {e.Message}");
            }
        }
    }

    private void BeginReset(IEnumerator reset)
    {
        if (_resetRunning)
        {
            return;
        }

        _resetRunning = true;
        _cloudUnreachable = false;
        _cloudFailed = false;
        element_Wait?.SetActive(true);
        StartRoutine(reset);
    }

    /// <summary>Runs a cloud routine, noting whether any of its requests could not reach the endpoint.</summary>
    private IEnumerator WatchingCloud(Manager_Save store, IEnumerator routine)
    {
        void Watch(CloudRequest request)
        {
            _cloudUnreachable |= request.ErrorCode == CloudErrorCode.Transport;
            _cloudFailed |= request.Failed;
        }

        store.CloudRequestFinished += Watch;
        try
        {
            // A frame first, so the overlay is on screen before the requests go out.
            yield return Wait.EndOfFrame;
            yield return routine;
        }
        finally
        {
            store.CloudRequestFinished -= Watch;
        }
    }

    /// <param name="noticeKey">The "options" text that says the reset is done; shown only when no cloud request failed.</param>
    private void EndReset(string? noticeKey = null)
    {
        element_Wait?.SetActive(false);
        _resetRunning = false;
        if (_cloudUnreachable)
        {
            Manager_Error.instance?.Show_Error();
        }
        else if (noticeKey is not null && !_cloudFailed)
        {
            ShowNotice(Localisation.Text("options", noticeKey));
        }
    }

    /// <summary>Shows <paramref name="text"/> in the notice for a moment; a second notice replaces the first.</summary>
    public void ShowNotice(string text)
    {
        if (element_Notice is null || label_Notice is null)
        {
            return;
        }

        _notice?.Stop();
        label_Notice.Text = text;
        element_Notice.SetActive(true);
        _notice = StartRoutine(Notice());
    }

    private IEnumerator Notice()
    {
        if (fader_Notice is not null)
        {
            World.Tweens.Kill(fader_Notice);
            fader_Notice.Alpha = 0;
            fader_Notice.TweenAlpha(1, NoticeFadeSeconds);
        }

        yield return Wait.Seconds(NoticeFadeSeconds + NoticeSeconds);
        fader_Notice?.TweenAlpha(0, NoticeFadeSeconds);
        yield return Wait.Seconds(NoticeFadeSeconds);
        element_Notice?.SetActive(false);
    }
}
