namespace Storyloom.Authoring;

/// <summary>A reader who decides each step of a driven episode themselves (the terminal reader), instead of a list of choices.</summary>
internal interface IReaderTurns
{
    /// <summary>The screen waits for a tap: true to tap, false to stop reading.</summary>
    bool Continue();

    /// <summary>A choice panel offers <paramref name="offered"/> choices: the one to press, from 1, or 0 to stop reading.</summary>
    int Choose(string passageId, int offered);
}
