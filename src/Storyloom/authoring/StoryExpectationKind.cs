namespace Storyloom.Authoring;

/// <summary>What a line <c>expect ...</c> of a story test asks of its path, or of the series.</summary>
internal enum StoryExpectationKind
{
    /// <summary><c>expect reaches P</c>: P is shown somewhere on the path.</summary>
    Reaches,

    /// <summary><c>expect never shows P</c>: P is shown nowhere on the path.</summary>
    NeverShows,

    /// <summary><c>expect ends at P</c>: the path stops at P (an End or a dead end).</summary>
    EndsAt,

    /// <summary><c>expect ending</c>: the path stops at an End passage.</summary>
    Ending,

    /// <summary><c>expect offers P #N</c>: choice N of panel P is offered at least once.</summary>
    Offers,

    /// <summary><c>expect locks P #N</c>: choice N of panel P is shown locked at least once.</summary>
    Locks,

    /// <summary><c>expect NAME OP VALUE [at P]</c> or <c>expect NAME in LOW..HIGH [at P]</c>.</summary>
    Value,

    /// <summary><c>expect no dead-end</c>, <c>no restart</c>, <c>no cycle-stop</c>, <c>no stuck</c>.</summary>
    NoStop,

    /// <summary><c>expect every ending reachable</c>, in a <c>series</c> block.</summary>
    EveryEnding,

    /// <summary><c>expect every text reachable</c>, in a <c>series</c> block.</summary>
    EveryText,

    /// <summary><c>expect carried globals vary</c>, in a <c>series</c> block.</summary>
    CarriedVary,
}
