namespace Storyloom;

/// <summary>
/// The reader's own record, the only one kept in the user save file.
/// State: when adding a field, update the serialisation (<see cref="StoryJson"/>) and its round-trip test.
/// </summary>
public sealed class User
{
    /// <summary>An empty record, filled when the record is read back from a save file.</summary>
    public User()
    {
    }

    public User(string _language)
    {
        language = _language;
    }

    /// <summary>The user's language code ("fr" or "en").</summary>
    public string language { get; set; } = "";

    /// <summary>Tester flag; only ever set by a stored record, never by the application.</summary>
    public bool isBeta { get; set; }
}
