namespace Storyloom.Authoring;

/// <summary>One way out of a passage: its next passage, a choice or a branch of a condition.</summary>
/// <param name="Element">The element that names the target in the file (<c>next</c> or <c>target</c>).</param>
/// <param name="Index">The choice's or branch's place in its list; 0 for a next passage.</param>
/// <param name="Always">Taken whenever the passage is run (a next passage, or a branch no earlier branch can precede).</param>
internal readonly record struct PassageLink(string Target, string Element, int Index, bool Always);
