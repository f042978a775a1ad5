namespace Storyloom.Cloud.Saves;

public enum PutOutcome
{
    Stored,

    /// <summary>The user already has the most files allowed and this name is new.</summary>
    TooManyFiles,
}
