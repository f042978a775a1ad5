namespace Storyloom.Authoring;

/// <summary>A reader who decides each step of a driven episode themselves (the terminal reader), instead of a list of choices.</summary>
internal interface IReaderTurns
{
    /// <summary>What <see cref="Choose"/> answers for a reader who goes back to the last choice instead.</summary>
    const int Back = -1;

    /// <summary>The screen waits for a tap: go on, go back to the last choice (offered only when <paramref name="canGoBack"/>), or stop reading.</summary>
    ReaderAnswer Continue(bool canGoBack);

    /// <summary>A choice panel offers <paramref name="offered"/> choices: the one to press, from 1; <see cref="Back"/> for the choice before (only when <paramref name="canGoBack"/>); or 0 to stop reading.</summary>
    int Choose(string passageId, int offered, bool canGoBack);

    /// <summary>The path ended on a dead end a choice led to: true to go back to that choice and try again, false to stop.</summary>
    bool TryAgain();
}
