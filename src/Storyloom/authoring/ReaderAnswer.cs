namespace Storyloom.Authoring;

/// <summary>A reader's answer where the story waits for a tap.</summary>
internal enum ReaderAnswer
{
    Go,
    Back,
    Quit,
}
