namespace Storyloom.Cloud.Saves;

/// <summary>Which of the five requests a form is, told by the field that names it, with the file name it carries.</summary>
public sealed record SaveRequest(SaveRequestKind Kind, string Name)
{
    // The field that names each request; a form is the first of these it holds.
    private static readonly (string Field, SaveRequestKind Kind)[] Fields =
    [
        (CloudForm.PutFile, SaveRequestKind.Upload),
        (CloudForm.GetFile, SaveRequestKind.Download),
        (CloudForm.DeleteFile, SaveRequestKind.Delete),
        (CloudForm.GetFilenames, SaveRequestKind.List),
        (CloudForm.GetTimestamp, SaveRequestKind.Timestamp),
    ];

    public static SaveRequest? From(IFormCollection form)
    {
        foreach (var (field, kind) in Fields)
        {
            if (form.TryGetValue(field, out var value))
            {
                return new SaveRequest(kind, value.ToString());
            }
        }

        return null;
    }
}
