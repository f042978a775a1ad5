using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Saves;

namespace Storyloom;

/// <summary>The data resets of the options page, each asked for first and run behind the wait overlay.</summary>
public partial class Manager_Lobby
{
    /// <summary>The overlay that holds input while a reset runs.</summary>
    public Node? element_Wait;

    private bool _resetRunning;

    /// <summary>Whether a cloud address is configured, so the restore from the cloud copy can be offered.</summary>
    private static bool HasCloud => !string.IsNullOrWhiteSpace(Store?.serverUrl);

    /// <summary>The testers' delete button: asks, then deletes everything.</summary>
    public void Ask_DeleteBeta() => Ask("deleteConfirm", OnClick_DeleteBeta);

    /// <summary>The full reset: the save folder emptied and a fresh user record written, saved and queued for upload.</summary>
    public void OnClick_DeleteBeta()
    {
        if (_resetRunning)
        {
            return;
        }

        _resetRunning = true;
        element_Wait?.SetActive(true);
        StartRoutine(WaitForDeleteBeta());
    }

    public IEnumerator WaitForDeleteBeta()
    {
        var store = Store;
        store?.PauseSync();
        store?.DeleteAll(SavePaths.Folder);
        yield return Wait.EndOfFrame;
        Variables.user = new User(GetLanguage());
        store?.ResetDirtyTimer();
        store?.Save(Manager_Save.SaveType.User);
        store?.UploadDirtyNow();
        store?.ResumeSync();
        Log.Info("LOBBY: the reader's data was deleted");
        EndReset();
    }

    private void EndReset()
    {
        element_Wait?.SetActive(false);
        _resetRunning = false;
    }
}
