namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    // Path exactly as written ("sgv/user.sgv", "sgv/serie-8.sgv") to true: written since the last upload.
    internal readonly Dictionary<string, bool> _dirtyFiles = new(StringComparer.Ordinal);

    /// <summary>The files written since the last upload; a path whose value is true is a changed file.</summary>
    public IReadOnlyDictionary<string, bool> DirtyFiles => _dirtyFiles;

    /// <summary>Makes the upload interval count as elapsed at the next per-frame check.</summary>
    public void UploadDirtyNow() => lastUploadTime = -uploadInterval;

    /// <summary>Restarts the upload interval now and forgets the changed files.</summary>
    public void ResetDirtyTimer()
    {
        lastUploadTime = Clock();
        _dirtyFiles.Clear();
    }

    public void PauseSync() => pauseCloud = true;

    public void ResumeSync() => pauseCloud = false;

    /// <summary>
    /// The per-frame check, on the live store only and while <see cref="autoSave"/> holds: once the
    /// upload interval has elapsed it restarts at <paramref name="now"/>, and with a cloud address and
    /// changed files the upload of the changed files starts then.
    /// </summary>
    /// <param name="now">Seconds since start-up at this frame.</param>
    public void Tick(float now)
    {
        if (!IsLive || !autoSave)
        {
            return;
        }

        if (now - lastUploadTime >= uploadInterval)
        {
            lastUploadTime = now;
            StartDirtyUploadIfDue();
        }
    }
}
