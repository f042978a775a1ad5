namespace Storyloom;

/// <summary>
/// Hears the variable declarations an episode text holds, once per <c>global</c> or <c>local</c>
/// element in document order, after the whole text has been read and before its passages are stored.
/// </summary>
public interface IVariableDeclarations
{
    void DeclareGlobals(IReadOnlyList<VariableDeclaration> declarations, Episode episode);

    void DeclareLocals(IReadOnlyList<VariableDeclaration> declarations, Episode episode);
}
