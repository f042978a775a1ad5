namespace Storyloom;

/// <summary>One variable declared by a <c>global</c> or <c>local</c> element of an episode file.</summary>
public readonly record struct VariableDeclaration(string Name, Variables.VariableType Type);
