using System.Numerics;
using System.Xml;
using static Storyloom.EpisodeElements;
using static Storyloom.EpisodeWords;

namespace Storyloom;

/// <summary>
/// Reads episode files into the story records. It keeps no state of its own beyond whoever hears
/// the variable declarations, so tools, tests and the episode screen share one instance shape.
/// </summary>
public sealed class EpisodeReader
{
    private readonly IVariableDeclarations? _declarations;

    // The shipped episodes hold 800 to 850 characters of XML per passage, the reader benchmark's 1,200;
    // a guess on the low side grows the tables once at most, on the high side leaves some room unused.
    private const int CharactersPerPassage = 1024;

    /// <param name="declarations">
    /// Runs the declaration step of each <c>global</c> and <c>local</c> element (the story logic);
    /// without it, the declarations are checked and returned but the variable tables are left alone.
    /// </param>
    public EpisodeReader(IVariableDeclarations? declarations = null)
    {
        _declarations = declarations;
    }

    /// <summary>
    /// Reads a whole episode text into <paramref name="episode"/>: the variable declarations, then
    /// every <c>passage</c> element in document order (a passage already in the episode is updated
    /// and keeps its type); <c>idFirstPassage</c> becomes the first passage's id.
    /// </summary>
    /// <remarks>
    /// The text is read to its end before the episode is touched, so a file that fails to read
    /// leaves the episode exactly as it was.
    /// </remarks>
    /// <exception cref="EpisodeReadException">The text is not well-formed XML, or an element cannot be read.</exception>
    public EpisodeReadResult ReadEpisode(string xml, Episode episode, string? fileName = null) => ReadEpisode(xml, episode, fileName, positions: null);

    /// <inheritdoc cref="ReadEpisode(string, Episode, string?)"/>
    public EpisodeReadResult ReadEpisode(TextReader xml, Episode episode, string? fileName = null) => ReadEpisode(xml, episode, fileName, positions: null);

    /// <inheritdoc cref="ReadEpisode(string, Episode, string?)"/>
    /// <param name="positions">Filled, as the text is read, with where every element stands (for the author tools).</param>
    internal EpisodeReadResult ReadEpisode(string xml, Episode episode, string? fileName, EpisodePositions? positions)
    {
        using var text = new StringReader(xml);
        return ReadEpisode(text, episode, fileName, positions, xml.Length / CharactersPerPassage);
    }

    /// <inheritdoc cref="ReadEpisode(string, Episode, string?, EpisodePositions?)"/>
    /// <param name="expectedPassages">About how many passages the text holds, to size the tables once (0 when not known).</param>
    internal EpisodeReadResult ReadEpisode(TextReader xml, Episode episode, string? fileName, EpisodePositions? positions, int expectedPassages = 0) =>
        Store(ReadText(xml, fileName, positions, expectedPassages), episode);

    /// <summary>
    /// The first half of <see cref="ReadEpisode(string, Episode, string?)"/>: reads the whole text into
    /// records and touches nothing else, so it may run on any thread (the window reads on a worker).
    /// </summary>
    /// <param name="expectedPassages">About how many passages the text holds, to size the tables once (0 when not known).</param>
    /// <exception cref="EpisodeReadException">The text is not well-formed XML, or an element cannot be read.</exception>
    internal static EpisodeText ReadText(TextReader xml, string? fileName, EpisodePositions? positions = null, int expectedPassages = 0)
    {
        // The passages and the distinct texts of the pool (mostly passage ids) each come to about one
        // per passage: sized at once, neither table is grown and copied a dozen times in a big episode.
        var passages = new List<(string Id, Passage Passage)>(expectedPassages);
        var globals = new List<IReadOnlyList<VariableDeclaration>>();
        var locals = new List<IReadOnlyList<VariableDeclaration>>();
        IReadOnlyList<string>? preload = null;

        var pool = new StringPool(expectedPassages);
        using var reader = positions is null ? EpisodeXmlCursor.CreateReader(xml) : new PositionRecordingReader(EpisodeXmlCursor.CreateReader(xml), positions, pool);
        var x = new EpisodeXmlCursor(reader, fileName, pool);
        try
        {
            // Elements count by name wherever they stand; the root is not examined.
            while (!reader.EOF)
            {
                if (x.IsOnElement)
                {
                    switch (x.Name)
                    {
                        case "passage":
                            passages.Add(ReadPassage(x));
                            continue;
                        case "global":
                            globals.Add(EpisodeElements.ReadDeclarations(x));
                            continue;
                        case "local":
                            locals.Add(EpisodeElements.ReadDeclarations(x));
                            continue;
                        case "preload" when preload is null:
                            preload = ReadPreload(x);
                            continue;
                    }
                }

                reader.Read();
            }
        }
        catch (XmlException failure)
        {
            throw x.Malformed(failure);
        }

        return new EpisodeText(passages, globals, locals, preload ?? []);
    }

    /// <summary>
    /// The second half of <see cref="ReadEpisode(string, Episode, string?)"/>: runs the declaration step
    /// and stores the passages of a text read by <see cref="ReadText"/> into <paramref name="episode"/>.
    /// </summary>
    internal EpisodeReadResult Store(EpisodeText read, Episode episode)
    {
        var (passages, globals, locals, preload) = read;
        if (_declarations is not null)
        {
            foreach (var declarations in globals)
            {
                _declarations.DeclareGlobals(declarations, episode);
            }

            foreach (var declarations in locals)
            {
                _declarations.DeclareLocals(declarations, episode);
            }
        }

        episode.D_Passage.EnsureCapacity(episode.D_Passage.Count + passages.Count);
        for (var i = 0; i < passages.Count; i++)
        {
            StorePassage(episode, passages[i].Id, passages[i].Passage);
            if (i == 0)
            {
                episode.idFirstPassage = passages[i].Id;
            }
        }

        return new EpisodeReadResult(globals, locals, preload, passages.ConvertAll(p => p.Id));
    }

    /// <summary>
    /// Reads one <c>passage</c> element into <paramref name="episode"/>: a passage already held under
    /// its id is updated (every field but its type), otherwise a new one is added.
    /// </summary>
    /// <param name="_passage">A reader on the passage's start tag; it is left on the node after the passage.</param>
    /// <exception cref="EpisodeReadException">The passage cannot be read; the episode is then unchanged.</exception>
    public static void AddPassage(XmlReader _passage, Episode episode)
    {
        var (id, passage) = Read(_passage, ReadPassage);
        StorePassage(episode, id, passage);
    }

    /// <summary>Reads one entity element (its name is not examined).</summary>
    /// <param name="xml_Entities">A reader on the entity's start tag; it is left on the node after the entity.</param>
    public static Entity ParseEntity(XmlReader xml_Entities) => Read(xml_Entities, ReadEntity);

    /// <summary>Reads a <c>background</c> element of a passage or a choice.</summary>
    /// <param name="xml_Background">A reader on the background's start tag; it is left on the node after it.</param>
    public static Background ParseBackground(XmlReader xml_Background) => Read(xml_Background, ReadBackground);

    /// <summary>"top", "center" and "bottom"; anything else, or nothing, is <c>Top</c>.</summary>
    public static Variables.TextVerticalAlign ValignMapping(string? valign_txt) => VerticalAlignment(valign_txt);

    /// <summary>"0" closed, "1" community, "2" machine-translated; anything else, or nothing, is <c>closed</c>.</summary>
    public static Variables.TraductionStatus TlStatusMapping(string? tl_status_txt) => TranslationStatus(tl_status_txt);

    /// <summary>Reads the declarations of one <c>global</c> or <c>local</c> element.</summary>
    /// <param name="element">A reader on the element's start tag; it is left on the node after it.</param>
    /// <exception cref="EpisodeReadException">A declaration cannot be read, or a name is declared twice.</exception>
    public static IReadOnlyList<VariableDeclaration> ReadDeclarations(XmlReader element) => Read(element, EpisodeElements.ReadDeclarations);

    private static T Read<T>(XmlReader reader, Func<EpisodeXmlCursor, T> read)
    {
        if (reader.NodeType != XmlNodeType.Element)
        {
            throw new ArgumentException($"The reader must stand on an element's start tag, not on a {reader.NodeType} node.", nameof(reader));
        }

        var x = new EpisodeXmlCursor(reader, fileName: null);
        try
        {
            return read(x);
        }
        catch (XmlException failure)
        {
            throw x.Malformed(failure);
        }
    }

    private static void StorePassage(Episode episode, string id, Passage read)
    {
        // One look-up of the id, not one to find it and one more to add it.
        if (!episode.D_Passage.TryAdd(id, read, out var index))
        {
            var held = episode.D_Passage.GetAt(index).Value;
            held.UpdatePassage(read.idNext, read.L_Entities, read.background, read.L_Animations, read.L_Choice, read.L_Condition, read.L_SetVariable, read.position, read.scale, read.slotHeight, read.L_Textes, read.transitionNext);
        }
    }

    private static (string Id, Passage Passage) ReadPassage(EpisodeXmlCursor x)
    {
        var at = x.Here;
        string? id = null, typeWord = null;
        while (x.NextAttribute())
        {
            switch (x.AttributeName)
            {
                case "id":
                    id = x.AttributeText();
                    break;
                case "type":
                    typeWord = x.AttributeText();
                    break;
            }
        }

        x.PassageId = id ?? throw x.MissingAttribute("id");
        var row = PassageType(typeWord ?? throw x.MissingAttribute("type"));

        List<Entity>? entities = null;
        List<AnimPatches>? animations = null;
        var transition = Variables.TransitionType.None;
        var idNext = "";
        var slotHeight = 0;
        var position = Vector3.Zero;
        var scale = (row.Parts & PassageParts.Scale) != 0 ? UnitScale : Vector3.Zero;
        Background? background = null;
        List<Text>? textes = null;
        List<Choice>? choices = null;
        List<Condition>? branches = null;
        List<string>? assignments = null;
        var seen = PassageParts.None;
        var seenNext = false;

        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                // As with a lookup by name, the first child of a name counts and later ones are passed over.
                switch (x.Name)
                {
                    case "entities" when entities is null:
                        entities = ReadEntities(x);
                        break;
                    case "animations" when animations is null:
                        animations = ReadAnimations(x);
                        break;
                    case "next" when !seenNext:
                        seenNext = true;
                        while (x.NextAttribute())
                        {
                            if (x.AttributeName == "transition")
                            {
                                transition = EpisodeWords.Transition(x.ValueChars());
                            }
                        }

                        if (Reads(row, PassageParts.NextText, ref seen))
                        {
                            idNext = x.PooledInnerText();
                        }
                        else
                        {
                            x.Skip();
                        }

                        break;
                    case "format" when Reads(row, PassageParts.Format, ref seen):
                        slotHeight = ReadHeight(x);
                        break;
                    case "position" when Reads(row, PassageParts.Position, ref seen):
                        position = ReadPair(x, 0);
                        break;
                    case "scale" when Reads(row, PassageParts.Scale, ref seen):
                        scale = ReadPair(x, 1);
                        break;
                    case "background" when Reads(row, PassageParts.Background, ref seen):
                        background = ReadBackground(x);
                        break;
                    case "textes" when Reads(row, PassageParts.Textes, ref seen):
                        textes = ReadList(x, ReadTextBlock);
                        break;
                    case "choices" when Reads(row, PassageParts.Choices, ref seen):
                        choices = ReadList(x, ReadChoice);
                        break;
                    case "conditions" when Reads(row, PassageParts.Conditions, ref seen):
                        branches = ReadList(x, ReadBranch);
                        break;
                    case "variables" when Reads(row, PassageParts.Variables, ref seen):
                        assignments = ReadList(x, static x => x.LogicText());
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        foreach (var (part, element) in RequiredPassageParts)
        {
            if ((row.Parts & part) != 0 && (seen & part) == 0)
            {
                throw x.Error(at, $"a \"{typeWord}\" passage needs a <{element}> element");
            }
        }

        x.PassageId = null;
        var passage = Passage.FromOwnLists(
            row.Type, idNext, entities ?? EmptyList<Entity>.Instance, background ?? Background.Empty, animations ?? EmptyList<AnimPatches>.Instance,
            choices ?? EmptyList<Choice>.Instance, branches ?? EmptyList<Condition>.Instance, assignments ?? EmptyList<string>.Instance,
            position, scale, slotHeight, textes ?? EmptyList<Text>.Instance, transition);
        return (id, passage);
    }

    /// <summary>Whether the passage's type reads this child and it is the first of its name; marks it seen.</summary>
    private static bool Reads(PassageRow row, PassageParts part, ref PassageParts seen)
    {
        if ((row.Parts & part) == 0 || (seen & part) != 0)
        {
            return false;
        }

        seen |= part;
        return true;
    }
}
