namespace Storyloom.Authoring;

/// <summary>
/// Where things stand in an episode file that the reader read without error. The reader's records
/// keep no positions, so lint finds a finding's line by the element and text it is about, in the
/// position table the reader filled during its one pass over the file.
/// </summary>
internal sealed class EpisodeSourceMap
{
    private static readonly (int, int) Nowhere = (0, 0);

    private readonly EpisodePositions _positions;
    private readonly List<(string Id, int Element)> _passages = [];
    private readonly Dictionary<string, int> _lastById = new(StringComparer.Ordinal);

    public EpisodeSourceMap(EpisodePositions positions)
    {
        _positions = positions;
        for (var e = 0; e < positions.Count; e++)
        {
            if (positions.Name(e) == "passage" && positions.Attribute(e, "id") is { } id)
            {
                _passages.Add((id, e));
                _lastById[id] = e;
            }
        }
    }

    /// <summary>Every passage element with an id, duplicates included, in document order.</summary>
    public IEnumerable<(string Id, (int Line, int Column) At)> Passages => _passages.Select(p => (p.Id, _positions.At(p.Element)));

    /// <summary>The start tag of the passage (the one whose content counts, for an id given twice).</summary>
    public (int Line, int Column) Passage(string id) => _lastById.TryGetValue(id, out var e) ? _positions.At(e) : Nowhere;

    /// <summary>
    /// The first element named <paramref name="name"/> inside the passage whose text is
    /// <paramref name="text"/> (any text when null); the passage's start tag when there is none.
    /// </summary>
    public (int Line, int Column) InPassage(string id, string name, string? text = null)
    {
        if (!_lastById.TryGetValue(id, out var passage))
        {
            return Nowhere;
        }

        for (var e = passage + 1; e <= _positions.Last(passage); e++)
        {
            if (_positions.Name(e) == name && (text is null || _positions.Value(e) == text))
            {
                return _positions.At(e);
            }
        }

        return _positions.At(passage);
    }

    /// <summary>The innermost element of the passage whose text holds <paramref name="text"/>; the passage's start tag when none does.</summary>
    public (int Line, int Column) InPassageText(string id, string text)
    {
        if (!_lastById.TryGetValue(id, out var passage))
        {
            return Nowhere;
        }

        for (var e = passage + 1; e <= _positions.Last(passage); e++)
        {
            if (!_positions.HasElements(e) && _positions.ValueContains(e, text))
            {
                return _positions.At(e);
            }
        }

        return _positions.At(passage);
    }

    /// <summary>The first element with this name (and attribute value) anywhere in the file.</summary>
    public (int Line, int Column) Anywhere(string name, string? attribute = null, string? value = null)
    {
        for (var e = 0; e < _positions.Count; e++)
        {
            if (_positions.Name(e) == name && (attribute is null || _positions.Attribute(e, attribute) == value))
            {
                return _positions.At(e);
            }
        }

        return Nowhere;
    }

    /// <summary>The declaration of a global variable by its name; the <c>global</c> element when none names it.</summary>
    public (int Line, int Column) GlobalDeclaration(string name)
    {
        for (var e = 0; e < _positions.Count; e++)
        {
            if (_positions.Parent(e) is var parent and >= 0 && _positions.Name(parent) == "global" && _positions.Attribute(e, "name") == name)
            {
                return _positions.At(e);
            }
        }

        return Anywhere("global");
    }

    /// <summary>Every element with this name outside any passage, in document order.</summary>
    public IEnumerable<(int Line, int Column)> Declarations(string name)
    {
        for (var e = 0; e < _positions.Count; e++)
        {
            if (_positions.Name(e) == name && _positions.EnclosingPassage(e) < 0)
            {
                yield return _positions.At(e);
            }
        }
    }

    /// <summary>
    /// The words the reader maps to a value, as written: passage and variable types, transitions,
    /// alignments, translation statuses, eases and loop types, with where they stand.
    /// </summary>
    public IEnumerable<(string Element, string What, string Word, (int Line, int Column) At, string? Passage)> Words()
    {
        for (var e = 0; e < _positions.Count; e++)
        {
            var name = _positions.Name(e);
            var enclosing = _positions.EnclosingPassage(e);
            var passage = name == "passage" ? _positions.Attribute(e, "id") : enclosing >= 0 ? _positions.Attribute(enclosing, "id") : null;
            var at = _positions.At(e);
            switch (name)
            {
                case "passage" when _positions.Attribute(e, "type") is { } type:
                    yield return ("passage", "type", type, at, passage);
                    break;
                case "next" when _positions.Attribute(e, "transition") is { } transition:
                    yield return ("next", "transition", transition, at, passage);
                    break;
                case "valign" or "tl_status" when !_positions.HasElements(e):
                    yield return (name, name, _positions.Value(e), at, passage);
                    break;
            }

            var parent = _positions.Parent(e);
            var parentName = parent >= 0 ? _positions.Name(parent) : null;
            if (parentName is "global" or "local" && passage is null && _positions.Attribute(e, "type") is { } varType)
            {
                yield return ("var", "type", varType, at, null);
            }

            if (parentName == "animations")
            {
                if (_positions.Attribute(e, "ease") is { } ease)
                {
                    yield return ("animation", "ease", ease, at, passage);
                }

                if (_positions.Attribute(e, "easeLoopType") is { } loop)
                {
                    yield return ("animation", "easeLoopType", loop, at, passage);
                }
            }
        }
    }
}
