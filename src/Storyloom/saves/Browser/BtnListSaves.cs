using System.Collections;
using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Ui;
using Storyloom.Saves.Cloud;

namespace Storyloom.Saves.Browser;

/// <summary>
/// The save browser's list controller: lists the cloud files of the user id typed in
/// <see cref="IdInputField"/> as <see cref="SaveFileRow"/>s under <see cref="Content"/>, and opens the
/// local save folder in the desktop's file explorer. <see cref="Overlay"/> covers the screen while an
/// operation runs, so a second one cannot start on top of it.
/// </summary>
public sealed class BtnListSaves : Behaviour
{
    private int _busy;

    /// <summary>The user id every operation works for; this device's by default.</summary>
    public TextInput? IdInputField { get; set; }

    /// <summary>Where the rows of the last listing live.</summary>
    public Node? Content { get; set; }

    /// <summary>The inactive row every listed file is made from.</summary>
    public Node? template_SaveFileRow { get; set; }

    public Node? Overlay { get; set; }

    /// <summary>Shows the line last logged by an operation, so the operator sees where it stands.</summary>
    public Label? label_Status { get; set; }

    /// <summary>Says that nothing is listed; hidden while there are rows.</summary>
    public Node? EmptyHint { get; set; }

    /// <summary>The store whose cloud operations and save folder the browser works on.</summary>
    public Manager_Save? Store { get; set; }

    /// <summary>The words and date format shown; the log keeps its own English lines.</summary>
    internal SaveBrowserTexts? Texts { get; set; }

    /// <summary>The user id the input starts with instead of this device's.</summary>
    public string? InitialUserId { get; set; }

    /// <summary>Lists at once when the screen starts (for operators who named the user, and for screenshots).</summary>
    public bool ListOnStart { get; set; }

    /// <summary>The user id of the next operation: the id input's current text.</summary>
    public string UserId => IdInputField?.Text ?? "";

    /// <summary>Whether an operation is running (the overlay is up).</summary>
    public bool IsBusy => _busy > 0;

    /// <summary>The rows of the last listing (those not being destroyed).</summary>
    public IEnumerable<SaveFileRow> Rows => Content is null
        ? []
        : Content.Children.Where(n => !n.IsDestroyPending).Select(n => n.GetComponent<SaveFileRow>()).OfType<SaveFileRow>();

    /// <summary>Replaces the rows by the user's cloud files, each with its cloud time.</summary>
    public void GetFilenames() => StartRoutine(Listing());

    /// <summary>Shows the local save folder in the desktop's file explorer.</summary>
    public void OpenFolder()
    {
        if (Store is not { } store)
        {
            Log.Warning("SAVE BROWSER: no save store to open the folder of");
            return;
        }

        World.StartFileExplorer(ExplorerArguments.SelectFolder(store.DataFolder));
    }

    /// <summary>Runs one row's operation under the overlay; the controller runs it so a listing that replaces the row cannot cut it short.</summary>
    internal void RunRowOperation(IEnumerator operation) => StartRoutine(operation);

    /// <summary>Logs one line of an operation and shows it in the reader's language (the text at <paramref name="key"/>).</summary>
    internal void Say(string line, string key)
    {
        Log.Info(line);
        if (label_Status is not null)
        {
            label_Status.Text = Texts?[key] is { Length: > 0 } shown ? shown : line;
        }
    }

    /// <summary>Says that a request failed, with the error's name and what went wrong.</summary>
    internal void SayFailure(CloudRequest request)
    {
        var reason = request.ErrorName.Length > 0 ? $"{request.ErrorName}: {request.ErrorText}" : request.ErrorText;
        var line = $"Failed ({reason}).";
        Log.Warning("SAVE BROWSER: " + line);
        if (label_Status is not null)
        {
            label_Status.Text = Texts?["failed"] is { Length: > 0 } shown ? shown.Replace("{0}", reason, StringComparison.Ordinal) : line;
        }
    }

    internal void ShowOverlay()
    {
        _busy++;
        Overlay?.SetActive(true);
    }

    internal void HideOverlay()
    {
        _busy = Math.Max(0, _busy - 1);
        if (_busy == 0)
        {
            Overlay?.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (IdInputField is not null && (InitialUserId ?? Store?._GetUserId()) is { } user)
        {
            IdInputField.Text = user;
        }

        Overlay?.SetActive(false);
        if (ListOnStart)
        {
            GetFilenames();
        }
    }

    private IEnumerator Listing()
    {
        ShowOverlay();
        Content?.DestroyChildren();
        EmptyHint?.SetActive(false);
        Say("Listing...", "listing");
        CloudRequest? failed = null;
        if (Store is { } store)
        {
            void Watch(CloudRequest request) => failed ??= request.Failed ? request : null;
            store.CloudRequestFinished += Watch;
            try
            {
                yield return store.ListFromCloud(ShowListing, UserId);
            }
            finally
            {
                store.CloudRequestFinished -= Watch;
            }
        }

        if (failed is not null)
        {
            SayFailure(failed);
        }
        else
        {
            Say("List complete.", "listed");
        }

        HideOverlay();
    }

    private void ShowListing(string[] names, DateTime[] times)
    {
        if (Content is null || template_SaveFileRow is null)
        {
            return;
        }

        var shown = 0;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i].Length == 0)
            {
                continue;
            }

            var row = Node.Instantiate(template_SaveFileRow, Content);
            row.Name = "SaveFileRow_" + i.ToString(CultureInfo.InvariantCulture);
            SaveFileRow.SetTexts(row, names[i], Texts?.Time(times[i]) ?? times[i].ToString(CultureInfo.CurrentCulture));
            row.SetActive(true);
            shown++;
        }

        if (EmptyHint?.GetComponent<Label>() is { } hint)
        {
            hint.Text = shown == 0 ? Texts?["noFiles"] ?? "No cloud files for this user." : "";
        }

        EmptyHint?.SetActive(shown == 0);
    }
}
