namespace Storyloom;

/// <summary>
/// The one empty list of each item type that read passages hold for the lists their file leaves out:
/// most passages use two or three of their six lists, and an episode of 10,000 passages would
/// otherwise carry some 40,000 empty lists. Nothing adds to a passage's lists (content changes replace
/// them), which is what makes sharing one safe; code that builds a list for a passage makes its own.
/// </summary>
internal static class EmptyList<T>
{
    public static readonly List<T> Instance = [];
}
