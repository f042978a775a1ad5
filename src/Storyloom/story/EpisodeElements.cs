/*
 * Turns the XML of an episode's passages into story objects in one forward pass over an
 * EpisodeXmlCursor. Readers of elements with children collect what they find in nullable locals,
 * then fill in defaults or throw for a required part that never came. Larger readers hand nested
 * elements to smaller ones: ReadChoice calls ReadEntities, which runs ReadEntity through ReadList.
 * The class keeps no state between calls; the position lives in the cursor, so an element's
 * attributes must be read before the cursor enters or skips it.
 */
using System.Numerics;
using static Storyloom.EpisodeWords;

namespace Storyloom;

/// <summary>
/// The readers of the elements inside a passage, and of the declarations and preload lists. Each
/// starts on an element's start tag and leaves the cursor after the element's end. As with a lookup
/// by name, the first child of a name counts and later ones are passed over.
/// </summary>
internal static class EpisodeElements
{
    /// <summary>
    /// Z is 0 because ReadPair also gives 0 there. A missing scale element and one written with x 1
    /// and y 1 therefore give identical vectors, which matters where backgrounds are shared by the
    /// exact bits of their scale.
    /// </summary>
    internal static readonly Vector3 UnitScale = new(1, 1, 0);
    /// <summary>
    /// In these name arrays the position of a name is the slot its number lands in, so reordering
    /// an array silently swaps coordinates, colours or sides.
    /// </summary>
    private static readonly string[] PairNames = ["x", "y"];
    private static readonly string[] RotationNames = ["x", "y", "z"];
    private static readonly string[] TintNames = ["r", "g", "b"];
    private static readonly string[] SideNames = ["top", "bottom", "left", "right"];

    /// <summary>The items of a list element; an element without items gives the shared empty list.</summary>
    internal static List<T> ReadList<T>(EpisodeXmlCursor x, Func<EpisodeXmlCursor, T> readItem)
    {
        // Taken before the cursor moves, since x.Name names the child once NextChild has run.
        var list = x.Name;

        // Most lists hold one to three items: they wait here, so that the list is made once, of their
        // number, rather than grown (and its first array dropped) at the third.
        var few = default(FewItems<T>);
        // Number of slots of the buffer in use. It stops growing once the list exists, and from
        // then on the buffer is not read again.
        var count = 0;
        List<T>? items = null;
        if (x.EnterElement())
        {
            while (x.NextChild(list))
            {
                var item = readItem(x);
                if (items is not null)
                {
                    items.Add(item);
                }
                else if (count < FewItems<T>.Length)
                {
                    few[count++] = item;
                }
                else
                {
                    // Reached once, by the first item that no longer fits. With a buffer of n
                    // slots, item n + 1 makes a list with room for 4n, copies the n waiting items
                    // in and then adds itself, so the order of the file is kept.
                    items = new List<T>(4 * FewItems<T>.Length);
                    items.AddRange((ReadOnlySpan<T>)few);
                    items.Add(item);
                }
            }
        }

        if (items is not null)
        {
            return items;
        }

        if (count == 0)
        {
            // This instance is shared by other passages, so a caller must replace a list it got
            // from here rather than add to it.
            return EmptyList<T>.Instance;
        }

        items = new List<T>(count);
        // Only the filled slots are copied. With two items read, slots 0 and 1 go in; the whole
        // buffer would add default values as if they were items.
        items.AddRange(((ReadOnlySpan<T>)few)[..count]);
        return items;
    }

    internal static List<Entity> ReadEntities(EpisodeXmlCursor x) => ReadList(x, ReadEntity);

    internal static List<AnimPatches> ReadAnimations(EpisodeXmlCursor x) => ReadList(x, ReadAnimation);

    /// <summary>Attributes <c>x</c> and <c>y</c> of the current element (each <paramref name="whenAbsent"/> when absent); z is 0.</summary>
    internal static Vector3 ReadPair(EpisodeXmlCursor x, float whenAbsent)
    {
        // The slots start at the fallback and ReadNumbers overwrites those whose attribute is
        // present. With a fallback of 1, an element giving only x as 12 becomes (12, 1, 0).
        Span<float> values = [whenAbsent, whenAbsent];
        x.ReadNumbers(PairNames, values);
        // Moves past the element, and has to come after the attributes have been read.
        x.Skip();
        return new Vector3(values[0], values[1], 0);
    }

    /// <summary>Three number attributes of the current element, each 0 when absent.</summary>
    private static Vector3 ReadTriple(EpisodeXmlCursor x, string[] names)
    {
        Span<float> values = [0, 0, 0];
        x.ReadNumbers(names, values);
        x.Skip();
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>The four required sides of a margin or a padding: top, bottom, left, right.</summary>
    private static Sides ReadSides(EpisodeXmlCursor x)
    {
        Span<float> values = [0, 0, 0, 0];
        // The inner call runs first, and its result tells RequireAttributes which sides were
        // present. A side written as 0 is thus accepted, while a missing one is not mistaken for
        // the 0 the slots start with.
        x.RequireAttributes(SideNames, x.ReadNumbers(SideNames, values));
        x.Skip();
        return new Sides(values[0], values[1], values[2], values[3]);
    }

    /// <summary>The required integer <c>height</c> of a <c>format</c> element.</summary>
    internal static int ReadHeight(EpisodeXmlCursor x)
    {
        // Nullable so that a height of 0 in the file differs from no height at all.
        int? height = null;
        while (x.NextAttribute())
        {
            if (x.AttributeName == "height")
            {
                height = x.AttributeInteger();
            }
        }

        // Checked before Skip, while the cursor is still on the element at fault.
        var value = height ?? throw x.MissingAttribute("height");
        x.Skip();
        return value;
    }

    /// <summary>
    /// No child is required. An entity without any gets empty names, position, rotation and tint of
    /// zero, unit scale and full opacity.
    /// </summary>
    internal static Entity ReadEntity(EpisodeXmlCursor x)
    {
        string? name = null, sprite = null;
        float? opacity = null;
        Vector3? position = null, rotation = null, scale = null, tint = null;
        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                // Every case has to consume its child, through a reader or Skip, so that NextChild
                // goes on from the next sibling. A repeated child fails its null guard and falls
                // to the default case.
                switch (x.Name)
                {
                    case "name" when name is null:
                        name = x.PooledInnerText();
                        break;
                    case "sprite" when sprite is null:
                        sprite = x.PooledInnerText();
                        break;
                    case "position" when position is null:
                        position = ReadPair(x, 0);
                        break;
                    case "rotation" when rotation is null:
                        rotation = ReadTriple(x, RotationNames);
                        break;
                    case "scale" when scale is null:
                        // A scale element that leaves out one axis gets 1 for it, not 0, which
                        // would flatten the sprite.
                        scale = ReadPair(x, 1);
                        break;
                    case "opacity" when opacity is null:
                        // The position is noted before InnerChars moves the cursor, so a bad
                        // number is reported where the opacity element stands.
                        var at = x.Here;
                        opacity = x.TextNumber(x.InnerChars(), "opacity", at);
                        break;
                    case "tint" when tint is null:
                        tint = ReadTriple(x, TintNames);
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        return new Entity(name ?? "", sprite ?? "", position ?? Vector3.Zero, rotation ?? Vector3.Zero, scale ?? UnitScale, opacity ?? 1, tint ?? Vector3.Zero);
    }

    /// <summary>
    /// Builds a background from optional children. The record comes from SharedBackground instead
    /// of a constructor, so other slots or choices may hold the same one: replace it, never write
    /// into it.
    /// </summary>
    internal static Background ReadBackground(EpisodeXmlCursor x)
    {
        string? image = null;
        Vector3? position = null, scale = null;
        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                switch (x.Name)
                {
                    case "image" when image is null:
                        image = x.PooledInnerText();
                        break;
                    case "position" when position is null:
                        position = ReadPair(x, 0);
                        break;
                    case "scale" when scale is null:
                        scale = ReadPair(x, 1);
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        return x.SharedBackground(image ?? "", position ?? Vector3.Zero, scale ?? UnitScale);
    }

    /// <summary>An animation instruction: everything is in its attributes.</summary>
    internal static AnimPatches ReadAnimation(EpisodeXmlCursor x)
    {
        Variables.Op? op = null;
        float insertTime = 0, easeTime = 0, number = 0;
        int loops = 0;
        string? picture = null, path = null, ease = null, loopType = null;
        // Flags are needed because 0 is a valid value and a valid duration, so the numbers alone
        // can't show whether the attribute was there.
        bool hasValue = false, hasEaseTime = false;
        while (x.NextAttribute())
        {
            // Unknown attributes are ignored. Unlike a child element, an attribute needs no Skip,
            // as NextAttribute moves on by itself.
            switch (x.AttributeName)
            {
                case "insert":
                    // Empty, the instruction joins the end of the timeline; else it starts at that second.
                    var insert = x.ValueChars();
                    // Setting op also records that the attribute was present: an empty insert
                    // means Append, while a missing one leaves op null and is an error below.
                    op = insert.IsEmpty ? Variables.Op.Append : Variables.Op.Insert;
                    insertTime = insert.IsEmpty ? 0 : x.AttributeNumber(insert);
                    break;
                case "easeLoops":
                    var loopsText = x.ValueChars();
                    // An empty loop count is read as 0, the same as leaving the attribute out.
                    loops = loopsText.IsEmpty ? 0 : x.AttributeInteger(loopsText);
                    break;
                case "value":
                    // A value that reads as a number makes a tween target; any other value is a picture name.
                    hasValue = true;
                    var value = x.ValueChars();
                    // A value of 0.5 sets number and leaves picture null, while forest sets
                    // picture. Whether picture is null later picks the constructor, so it must
                    // stay null for numbers.
                    if (!InvariantNumbers.TryParseFloat(value, out number))
                    {
                        picture = x.Pooled(value);
                    }

                    break;
                case "path":
                    path = x.AttributeText();
                    break;
                case "ease":
                    ease = x.AttributeText();
                    break;
                case "easeTime":
                    easeTime = x.AttributeNumber();
                    hasEaseTime = true;
                    break;
                case "easeLoopType":
                    loopType = x.AttributeText();
                    break;
            }
        }

        // Required attributes are checked only after the loop, since they may come in any order.
        // The first one missing is named, in the order insert, value, path, ease, easeTime;
        // easeLoops and easeLoopType may be left out.
        var insertOp = op ?? throw x.MissingAttribute("insert");
        if (!hasValue)
        {
            throw x.MissingAttribute("value");
        }

        var animationPath = path ?? throw x.MissingAttribute("path");
        var easeName = ease ?? throw x.MissingAttribute("ease");
        if (!hasEaseTime)
        {
            throw x.MissingAttribute("easeTime");
        }

        x.Skip();
        // The type of the third argument selects the overload: a float fills floatValue, a string
        // fills stringValue.
        return picture is null
            ? new AnimPatches(insertOp, animationPath, number, easeName, easeTime, loops, loopType ?? "", insertTime)
            : new AnimPatches(insertOp, animationPath, picture, easeName, easeTime, loops, loopType ?? "", insertTime);
    }

    /// <summary>
    /// Reads a block of passage text. The text, margin and padding children are required; a missing
    /// background or speaker becomes empty, the alignment falls back to Top and the translation
    /// status to closed.
    /// </summary>
    internal static Text ReadTextBlock(EpisodeXmlCursor x)
    {
        // Position and name are kept from the start tag because the cursor is past the element by
        // the time a missing child is noticed.
        var at = x.Here;
        var element = x.Name;
        string? background = null, speaker = null, text = null;
        Variables.TextVerticalAlign? valign = null;
        Variables.TraductionStatus? tlStatus = null;
        Sides? margin = null, padding = null;
        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                switch (x.Name)
                {
                    case "background" when background is null:
                        background = x.PooledInnerText();
                        break;
                    case "valign" when valign is null:
                        valign = VerticalAlignment(x.InnerChars());
                        break;
                    case "speaker" when speaker is null:
                        speaker = x.PooledInnerText();
                        break;
                    case "tl_status" when tlStatus is null:
                        tlStatus = TranslationStatus(x.InnerChars());
                        break;
                    case "text" when text is null:
                        // Read without the pool, unlike the background and speaker names, which
                        // can recur from block to block.
                        text = x.InnerText();
                        break;
                    case "margin" when margin is null:
                        margin = ReadSides(x);
                        break;
                    case "padding" when padding is null:
                        padding = ReadSides(x);
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        // Arguments are evaluated from left to right, so a block lacking both text and padding
        // reports text.
        return new Text(
            background ?? "",
            text ?? throw Missing(x, at, element, "text"),
            valign ?? Variables.TextVerticalAlign.Top,
            margin ?? throw Missing(x, at, element, "margin"),
            padding ?? throw Missing(x, at, element, "padding"),
            speaker ?? "",
            tlStatus ?? Variables.TraductionStatus.closed);
    }

    /// <summary>
    /// A text block takes Sides directly, whereas a choice holds a Margin, so the four values are
    /// repacked here in the same order.
    /// </summary>
    private static Margin ReadMargin(EpisodeXmlCursor x)
    {
        var sides = ReadSides(x);
        return new Margin(sides.Top, sides.Bottom, sides.Left, sides.Right);
    }

    /// <summary>
    /// Reads a choice in whatever order its children come. The format, entities, background,
    /// margin, text and target children are required; position, scale, alignment, translation
    /// status and conditions have defaults.
    /// </summary>
    internal static Choice ReadChoice(EpisodeXmlCursor x)
    {
        var at = x.Here;
        var element = x.Name;
        Vector3? position = null, scale = null;
        int? height = null;
        List<Entity>? entities = null;
        Background? background = null;
        string? text = null, target = null;
        Variables.TextVerticalAlign? valign = null;
        Variables.TraductionStatus? tlStatus = null;
        Margin? margin = null;
        Condition[]? conditions = null;
        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                switch (x.Name)
                {
                    case "position" when position is null:
                        position = ReadPair(x, 0);
                        break;
                    case "scale" when scale is null:
                        scale = ReadPair(x, 1);
                        break;
                    case "format" when height is null:
                        height = ReadHeight(x);
                        break;
                    case "entities" when entities is null:
                        entities = ReadEntities(x);
                        break;
                    case "background" when background is null:
                        background = ReadBackground(x);
                        break;
                    case "valign" when valign is null:
                        valign = VerticalAlignment(x.InnerChars());
                        break;
                    case "tl_status" when tlStatus is null:
                        tlStatus = TranslationStatus(x.InnerChars());
                        break;
                    case "margin" when margin is null:
                        margin = ReadMargin(x);
                        break;
                    case "conditions" when conditions is null:
                        // The spread copies the items into an array of the choice's own, so the
                        // shared empty list is not kept even when there are no conditions.
                        conditions = [.. ReadList(x, ReadUnlockCondition)];
                        break;
                    case "text" when text is null:
                        text = x.InnerText();
                        break;
                    case "target" when target is null:
                        target = x.PooledInnerText();
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        // Checked in the order the format lists a choice's children, so the first one missing is named.
        var formatHeight = height ?? throw Missing(x, at, element, "format");
        // Null only when the element itself is absent. An entities element with nothing in it
        // gives an empty list and passes.
        var choiceEntities = entities ?? throw Missing(x, at, element, "entities");
        var choiceBackground = background ?? throw Missing(x, at, element, "background");
        var choiceMargin = margin ?? throw Missing(x, at, element, "margin");
        // The choice keeps the entity list without copying it, so the list must not be changed or
        // reused after this call. The text and target checks in the arguments run last, in that
        // order.
        return Choice.FromOwnEntities(
            text ?? throw Missing(x, at, element, "text"),
            target ?? throw Missing(x, at, element, "target"),
            position ?? Vector3.Zero,
            scale ?? UnitScale,
            choiceBackground,
            choiceEntities,
            formatHeight,
            choiceMargin,
            valign ?? Variables.TextVerticalAlign.Top,
            tlStatus ?? Variables.TraductionStatus.closed,
            conditions ?? []);
    }

    /// <summary>An unlock condition of a choice: its <c>expression</c> child, with an empty target.</summary>
    private static Condition ReadUnlockCondition(EpisodeXmlCursor x)
    {
        var (at, element, _, expression) = ReadBranchParts(x, readsTarget: false);
        // Here a missing expression is an error, because a null one would mark a default branch,
        // which an unlock condition cannot be.
        return new Condition("", expression ?? throw Missing(x, at, element, "expression"));
    }

    /// <summary>A branch of a condition passage; without an <c>expression</c> it is a default branch.</summary>
    internal static Condition ReadBranch(EpisodeXmlCursor x)
    {
        var (at, element, target, expression) = ReadBranchParts(x, readsTarget: true);
        // The target is required, but a null expression is passed on as it is, since that is what
        // marks the default branch.
        return new Condition(target ?? throw Missing(x, at, element, "target"), expression);
    }

    /// <summary>
    /// Shared by both kinds of condition. It checks nothing itself: it returns the start position
    /// and element name along with the parts, so that each caller can report what it requires.
    /// </summary>
    private static ((int Line, int Column) At, string Element, string? Target, string? Expression) ReadBranchParts(EpisodeXmlCursor x, bool readsTarget)
    {
        var at = x.Here;
        var element = x.Name;
        string? target = null, expression = null;
        if (x.EnterElement())
        {
            while (x.NextChild())
            {
                switch (x.Name)
                {
                    // With readsTarget false, a target child falls through to the default case and
                    // is skipped.
                    case "target" when readsTarget && target is null:
                        target = x.PooledInnerText();
                        break;
                    case "expression" when expression is null:
                        expression = x.LogicText();
                        break;
                    default:
                        x.Skip();
                        break;
                }
            }
        }

        return (at, element, target, expression);
    }

    /// <summary>
    /// Reads one list of variable declarations, in file order, from the attributes of its children.
    /// </summary>
    internal static IReadOnlyList<VariableDeclaration> ReadDeclarations(EpisodeXmlCursor x)
    {
        var element = x.Name;
        var declarations = new List<VariableDeclaration>();
        // Names are compared exactly, so gold and Gold are two variables. The set lasts for one
        // call, so the same name in another list is not caught here.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (x.EnterElement())
        {
            while (x.NextChild(element))
            {
                string? typeWord = null, name = null;
                while (x.NextAttribute())
                {
                    switch (x.AttributeName)
                    {
                        case "type":
                            typeWord = x.AttributeText();
                            break;
                        case "name":
                            name = x.AttributeText();
                            break;
                    }
                }

                if (typeWord is null || name is null)
                {
                    // When both attributes are missing, type is the one named.
                    throw x.MissingAttribute(typeWord is null ? "type" : "name");
                }

                // A declaration whose type word is unknown is left out without an error. Its name
                // isn't recorded either, so a later declaration of a known type can still use it.
                if (VariableTypes.TryGetValue(typeWord, out var type))
                {
                    if (!names.Add(name))
                    {
                        throw x.Error($"the variable \"{name}\" is declared twice in <{element}>");
                    }

                    declarations.Add(new VariableDeclaration(name, type));
                }

                // Runs for left-out declarations too, to bring the cursor to the next child.
                x.Skip();
            }
        }

        return declarations;
    }

    /// <summary>The pictures to load ahead of play: each child's <c>src</c>, children without one skipped.</summary>
    internal static IReadOnlyList<string> ReadPreload(EpisodeXmlCursor x)
    {
        var sources = new List<string>();
        if (x.EnterElement())
        {
            // Children count whatever their name. Sources keep the order of the file, and a
            // repeated one is listed again.
            while (x.NextChild())
            {
                while (x.NextAttribute())
                {
                    if (x.AttributeName == "src")
                    {
                        sources.Add(x.AttributeText());
                    }
                }

                x.Skip();
            }
        }

        return sources;
    }

    /// <summary>
    /// Builds the exception and leaves throwing to the caller, which lets it stand after a null
    /// check inside an argument. The position is passed in because the cursor has already left the
    /// element.
    /// </summary>
    private static EpisodeReadException Missing(EpisodeXmlCursor x, (int Line, int Column) at, string element, string child) =>
        x.Error(at, $"<{element}> needs a <{child}> element");
}
