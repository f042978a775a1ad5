using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Saves.Cloud;

namespace Storyloom.Saves.Browser;

/// <summary>
/// One listed cloud file: its name and cloud time (labels found by their fixed child names) and its
/// download, upload, delete and open buttons. Every operation works for the user id typed in the list
/// controller's id input at the moment it starts.
/// </summary>
public sealed class SaveFileRow : Behaviour
{
    public const string FileNameLabel = "label_FileName";
    public const string TimeLabel = "label_Time";
    public const string DownloadButton = "button_Download";
    public const string UploadButton = "button_Upload";
    public const string DeleteButton = "button_Delete";
    public const string EditButton = "button_Open";

    private BtnListSaves? _list;

    /// <summary>The list controller's busy overlay, looked up when the row starts.</summary>
    public Node? Overlay { get; private set; }

    /// <summary>The file this row stands for, as its cloud name ("sgv/user.sgv").</summary>
    public string FileName => Node.Find(FileNameLabel)?.GetComponent<Label>()?.Text ?? "";

    // Looked up on first use too, so a button pressed before the row's first frame still finds it.
    private BtnListSaves? List => _list ??= Node.GetComponentInParent<BtnListSaves>();

    public string TimeText => Node.Find(TimeLabel)?.GetComponent<Label>()?.Text ?? "";

    public void DownloadBtn() => Run(("Downloading...", "downloading"), ("Download complete.", "downloaded"), (store, name, user) => store.DownloadFromCloud(name, user));

    public void UploadBtn() => Run(("Uploading...", "uploading"), ("Upload complete.", "uploaded"), (store, name, user) => store.UploadToCloud(name, user));

    public void DeleteBtn() => Run(("Deleting...", "deleting"), ("Delete complete.", "deleted"), (store, name, user) => store.DeleteFromCloud(name, user));

    /// <summary>Opens the local copy of the file in the desktop's file explorer.</summary>
    public void EditBtn()
    {
        if (List?.Store is not { } store)
        {
            Log.Warning("SAVE BROWSER: no save store to open the file of");
            return;
        }

        // The name came from the server: it names a local file only in the save folder's own form.
        if (!CloudFileName.IsSafeListed(FileName))
        {
            Log.Warning($"SAVE BROWSER: refused to open a listed name that is not a save file name ({FileName.Length} characters)");
            return;
        }

        World.StartFileExplorer(ExplorerArguments.OpenFile(store.DataFolder, FileName));
    }

    internal static void SetTexts(Node row, string fileName, string time)
    {
        if (row.Find(FileNameLabel)?.GetComponent<Label>() is { } name)
        {
            name.Text = fileName;
        }

        if (row.Find(TimeLabel)?.GetComponent<Label>() is { } label)
        {
            label.Text = time;
        }
    }

    protected override void Start()
    {
        Overlay = List?.Overlay;
        Bind(DownloadButton, DownloadBtn);
        Bind(UploadButton, UploadBtn);
        Bind(DeleteButton, DeleteBtn);
        Bind(EditButton, EditBtn);
    }

    private void Bind(string child, Action handler) => Node.FindDescendant(child)?.GetComponent<Button>()?.OnClick.Set(handler);

    private void Run((string Line, string Key) starting, (string Line, string Key) done, Func<Manager_Save, string, string, IEnumerator> operation)
    {
        if (List is not { } list)
        {
            return;
        }

        list.RunRowOperation(Operation(list, starting, done, operation));
    }

    private IEnumerator Operation(BtnListSaves list, (string Line, string Key) starting, (string Line, string Key) done, Func<Manager_Save, string, string, IEnumerator> operation)
    {
        list.ShowOverlay();
        list.Say(starting.Line, starting.Key);
        CloudRequest? failed = null;
        if (list.Store is { } store)
        {
            void Watch(CloudRequest request) => failed ??= request.Failed ? request : null;
            store.CloudRequestFinished += Watch;
            try
            {
                yield return operation(store, FileName, list.UserId);
            }
            finally
            {
                store.CloudRequestFinished -= Watch;
            }
        }

        // A move that did not happen says so: the tester acts on what the line tells.
        if (failed is not null)
        {
            list.SayFailure(failed);
        }
        else
        {
            list.Say(done.Line, done.Key);
        }

        list.HideOverlay();
    }
}
