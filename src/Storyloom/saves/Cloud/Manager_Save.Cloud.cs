using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Saves.Cloud;

namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    private HttpClient? _cloudHttp;
    private Routine? _dirtyUpload;

    /// <summary>Every cloud request once it has ended, with its error code; the app's callers ignore it, tools and tests watch it.</summary>
    public event Action<CloudRequest>? CloudRequestFinished;

    /// <summary>How long each kind of request may take.</summary>
    public CloudTimeouts cloudTimeouts { get; set; } = CloudTimeouts.Default;

    /// <summary>How much of each kind of answer is read (settings <c>Cloud:MaxFileBytes</c>, <c>Cloud:MaxFilesPerUser</c>).</summary>
    public CloudLimits cloudLimits { get; set; } = CloudLimits.Default;

    /// <summary>Whether a cloud address is configured; without one nothing is ever sent.</summary>
    public bool IsCloudOn => serverUrl.Length > 0;

    /// <summary>Where the upload of changed files is started; the frame driver sets the engine's scheduler.</summary>
    internal RoutineScheduler? CloudRoutines { get; set; }

    /// <summary>Uploads one save file (a name ending in ".sgv") to the user's cloud space.</summary>
    public IEnumerator UploadToCloud(string filename, string? userId = null)
    {
        userId ??= _GetUserId();
        if (!CloudFileName.IsSendable(filename) || CreateCloudClient("upload", filename) is not { } client)
        {
            yield break;
        }

        if (ResolveForCloud("upload", filename) is not { } full)
        {
            yield break;
        }

        var local = ReadForUpload(full);
        yield return local;
        if (StartUpload(client, "upload", filename, local, CloudToken(userId)) is not { } request)
        {
            yield break;
        }

        yield return request.Completion;
        Finished(request);
    }

    /// <summary>Brings the cloud copy of one file into the save folder; a failed or cut-off download leaves the local file as it was.</summary>
    public IEnumerator DownloadFromCloud(string filename, string? userId = null)
    {
        userId ??= _GetUserId();
        if (!CloudFileName.IsSendable(filename) || CreateCloudClient("download", filename) is not { } client)
        {
            yield break;
        }

        if (ResolveForCloud("download", filename) is null)
        {
            yield break;
        }

        var request = client.Download(filename, CloudToken(userId));
        yield return request.Completion;
        if (!request.Failed)
        {
            yield return WriteDownloaded(request);
        }

        Finished(request);
    }

    /// <summary>
    /// The newer copy wins, to the second: the cloud's when it is newer than the local file, else the
    /// local file is uploaded (when there is one).
    /// </summary>
    public IEnumerator SyncWithCloud(string filename, string? userId = null)
    {
        userId ??= _GetUserId();
        if (!CloudFileName.IsSendable(filename) || CreateCloudClient("sync", filename) is not { } client)
        {
            yield break;
        }

        if (ResolveForCloud("sync", filename) is not { } full)
        {
            yield break;
        }

        var token = CloudToken(userId);
        var time = _settings.Facility.PostAfterCommits(() => CloudFileTime.Of(full));
        yield return time;
        if (!time.IsCompletedSuccessfully)
        {
            Log.Warning($"cloud sync of {filename}: {time.Exception?.InnerException?.Message}");
            yield break;
        }

        var download = client.Download(filename, token, time.Result);
        yield return download.Completion;
        if (!download.Failed)
        {
            yield return WriteDownloaded(download);
            Finished(download);
            yield break;
        }

        if (download.ErrorCode != CloudErrorCode.FileNotFound)
        {
            Finished(download);
            yield break;
        }

        var local = ReadForUpload(full);
        yield return local;
        if (local.IsCompletedSuccessfully && local.Result is null)
        {
            Finished(download);
            yield break;
        }

        if (StartUpload(client, "sync", filename, local, token) is not { } upload)
        {
            yield break;
        }

        yield return upload.Completion;
        Finished(upload);
    }

    public IEnumerator DeleteFromCloud(string filename, string? userId = null)
    {
        userId ??= _GetUserId();
        if (!CloudFileName.IsSendable(filename) || CreateCloudClient("delete", filename) is not { } client)
        {
            yield break;
        }

        var request = client.Delete(filename, CloudToken(userId));
        yield return request.Completion;
        Finished(request);
    }

    /// <summary>Uploads every file of a local folder ("sgv/"), in name order, for this device's user.</summary>
    public IEnumerator UploadAllToCloud(string directory)
    {
        string folder;
        try
        {
            folder = SavePaths.Resolve(DataFolder, directory, folder: true);
        }
        catch (SavePathException e)
        {
            Log.Warning($"cloud upload of {directory}: {e.Message}");
            yield break;
        }

        var listing = _settings.Facility.PostAfterCommits(() =>
            Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().ToArray() : []);
        yield return listing;
        if (!listing.IsCompletedSuccessfully)
        {
            Log.Warning($"cloud upload of {directory}: {listing.Exception?.InnerException?.Message}");
            yield break;
        }

        var names = listing.Result;

        Array.Sort(names, StringComparer.Ordinal);
        var prefix = directory.EndsWith('/') ? directory : directory + "/";
        foreach (var name in names)
        {
            yield return UploadToCloud(prefix + name);
        }
    }

    /// <summary>Downloads every file the cloud lists for the user that is not in the save folder yet.</summary>
    public IEnumerator DownloadAllFromCloud(string? userId = null) => ForEachListed("download all", userId, CloudFileName.IsSafeListed, DownloadIfMissing);

    public IEnumerator SyncAllWithCloud(string? userId = null) => ForEachListed("sync all", userId, CloudFileName.IsSafeListed, SyncWithCloud);

    /// <summary>
    /// Deletes every file the cloud lists for the user. A delete writes nothing here, so every name
    /// the cloud can be sent goes, even one that could never be a local path.
    /// </summary>
    public IEnumerator DeleteAllFromCloud(string? userId = null) => ForEachListed("delete all", userId, CloudFileName.IsSendable, DeleteFromCloud);

    /// <summary>
    /// Calls <paramref name="callback"/> once with the user's cloud file names and each one's cloud time
    /// (the zero date-time when its time could not be had); two empty arrays when the listing failed.
    /// </summary>
    public IEnumerator ListFromCloud(Action<string[], DateTime[]> callback, string? userId = null)
    {
        userId ??= _GetUserId();
        if (CreateCloudClient("list", "") is not { } client)
        {
            callback([], []);
            yield break;
        }

        var token = CloudToken(userId);
        var list = client.List(token);
        yield return list.Completion;
        Finished(list);
        if (list.Failed)
        {
            callback([], []);
            yield break;
        }

        var names = CloudClient.ParseNames(list.Body);
        var times = new DateTime[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!CloudFileName.IsSendable(names[i]))
            {
                continue;
            }

            var request = client.Timestamp(names[i], token);
            yield return request.Completion;
            Finished(request);
            if (request.Failed)
            {
                continue;
            }

            if (CloudFileTime.TryParse(System.Text.Encoding.UTF8.GetString(request.Body).Trim(), out var time))
            {
                times[i] = time;
            }
            else
            {
                Log.Warning($"cloud list: the time of {names[i]} is not a number of seconds");
            }
        }

        callback(names, times);
    }

    /// <summary>Calls <paramref name="callback"/> once with the names the cloud lists for the user, or null when the listing failed; asks for no times.</summary>
    public IEnumerator ListNamesFromCloud(Action<string[]?> callback, string? userId = null)
    {
        userId ??= _GetUserId();
        if (CreateCloudClient("list", "") is not { } client)
        {
            callback(null);
            yield break;
        }

        var list = client.List(CloudToken(userId));
        yield return list.Completion;
        Finished(list);
        callback(list.Failed ? null : CloudClient.ParseNames(list.Body));
    }

    /// <summary>Uploads the files written since the last upload, then forgets them (and any written meanwhile).</summary>
    public IEnumerator _UploadDirtyToCloud()
    {
        if (pauseCloud || !autoSave)
        {
            yield break;
        }

        var paths = _dirtyFiles.Where(entry => entry.Value).Select(entry => entry.Key).ToArray();
        foreach (var path in paths)
        {
            yield return UploadToCloud(path);
        }

        _dirtyFiles.Clear();
    }

    // Called when the upload interval has elapsed: with a cloud address and changed files, the upload
    // starts now, so UploadDirtyNow() makes it happen at the next frame. One upload runs at a time.
    private void StartDirtyUploadIfDue()
    {
        if (!IsCloudOn || _dirtyFiles.Count == 0 || CloudRoutines is null || _dirtyUpload is { IsDone: false } || pauseCloud || !autoSave)
        {
            return;
        }

        _dirtyUpload = CloudRoutines.Start(_UploadDirtyToCloud());
    }

    private void AnnounceCloud() =>
        Log.Info(IsCloudOn ? "cloud: save files are mirrored to the cloud save endpoint" : "cloud: no cloud address is set (setting Cloud:ServerUrl); the cloud is off");

    private IEnumerator ForEachListed(string operation, string? userId, Func<string?, bool> acts, Func<string, string, IEnumerator?> each)
    {
        userId ??= _GetUserId();
        if (CreateCloudClient(operation, "") is not { } client)
        {
            yield break;
        }

        var list = client.List(CloudToken(userId));
        yield return list.Completion;
        Finished(list);
        if (list.Failed)
        {
            yield break;
        }

        foreach (var name in CloudClient.ParseNames(list.Body))
        {
            if (!acts(name))
            {
                if (name.Length > 0)
                {
                    Log.Warning($"cloud {operation}: skipped a listed name that is not a save file name ({name.Length} characters)");
                }

                continue;
            }

            // The user whose files were listed is the one whose files are fetched, synced or deleted.
            if (each(name, userId) is { } routine)
            {
                yield return routine;
            }
        }
    }

    private CloudClient? CreateCloudClient(string operation, string filename)
    {
        if (!IsCloudOn)
        {
            return null;
        }

        try
        {
            _cloudHttp ??= new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }) { Timeout = Timeout.InfiniteTimeSpan };
            var client = new CloudClient(_cloudHttp, serverUrl, _GetApiKey(), cloudTimeouts, cloudLimits);
            Log.Info(filename.Length == 0 ? $"cloud {operation}" : $"cloud {operation}: {filename}");
            return client;
        }
        catch (UriFormatException e)
        {
            Log.Warning($"cloud {operation}: {e.Message}");
            return null;
        }
    }

    private string CloudToken(string userId) => CloudUserToken.From(userId, _GetUserPassword());

    // Only a save file name ("sgv/" + a file name + ".sgv") is read or written for the cloud: the
    // server stores no other, and a listed name must never reach outside the save folder.
    private string? ResolveForCloud(string operation, string filename)
    {
        if (!CloudFileName.IsSafeListed(filename))
        {
            LocalFailure(operation, filename, CloudErrorCode.BadName, $"{filename} is not a save file name (sgv/ + letters, digits, '-', '_', '.' + .sgv)");
            return null;
        }

        try
        {
            return SavePaths.Resolve(DataFolder, filename);
        }
        catch (SavePathException e)
        {
            LocalFailure(operation, filename, CloudErrorCode.BadName, e.Message);
            return null;
        }
    }

    private IEnumerator DownloadIfMissing(string filename, string userId)
    {
        var present = _settings.Facility.PostAfterCommits(() => HasSave(filename));
        yield return present;
        if (present is { IsCompletedSuccessfully: true, Result: false })
        {
            yield return DownloadFromCloud(filename, userId);
        }
    }

    // The file as the last save left it (null when there is none), read whole on the commit thread
    // once the saves made before are on the disk, so a write that follows cannot tear the upload.
    private Task<(byte[] Data, long Time)?> ReadForUpload(string full) =>
        _settings.Facility.PostAfterCommits<(byte[] Data, long Time)?>(() =>
        {
            try
            {
                return (File.ReadAllBytes(full), CloudFileTime.Of(full));
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
        });

    private CloudRequest? StartUpload(CloudClient client, string operation, string filename, Task<(byte[] Data, long Time)?> local, string token)
    {
        if (local.IsCompletedSuccessfully && local.Result is { } file)
        {
            return client.Upload(filename, file.Data, file.Time, token);
        }

        if (local.IsCompletedSuccessfully)
        {
            LocalFailure(operation, filename, CloudErrorCode.NoLocalFile, $"there is no local file {filename}");
        }
        else
        {
            LocalFailure(operation, filename, CloudErrorCode.LocalFile, local.Exception?.InnerException?.Message ?? $"{filename} could not be read");
        }

        return null;
    }

    // Written on the commit thread, after the saves made before, so the downloaded file is the one
    // that stays; a file the cloud sent that could not be written is a failed download, not a success.
    private IEnumerator WriteDownloaded(CloudRequest request)
    {
        Task<bool> write;
        try
        {
            write = _settings.Facility.PostReplace(request.FileName, request.Body);
        }
        catch (SaveFileException e)
        {
            request.Fail(e is SavePathException ? CloudErrorCode.BadName : CloudErrorCode.LocalFile, e.Message);
            yield break;
        }

        yield return write;
        if (write.Exception?.InnerException is { } failure)
        {
            request.Fail(failure is SavePathException ? CloudErrorCode.BadName : CloudErrorCode.LocalFile, failure.Message);
        }
    }

    // What went wrong on this side before any request: reported like a request, so a caller that
    // watches the requests learns of it.
    private void LocalFailure(string operation, string filename, int code, string text)
    {
        var request = new CloudRequest(operation, filename);
        request.Fail(code, text);
        Finished(request);
    }

    private void Finished(CloudRequest request)
    {
        if (request.Failed)
        {
            Log.Warning(request.FileName.Length == 0 ? $"cloud {request.Operation} failed: {request.ErrorText}" : $"cloud {request.Operation} of {request.FileName} failed: {request.ErrorText}");
        }

        CloudRequestFinished?.Invoke(request);
    }
}
