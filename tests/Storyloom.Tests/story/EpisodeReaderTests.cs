/*
 * Sets down how EpisodeReader turns episode XML into Passage, Entity and related objects: which
 * children each passage type reads, the defaults for what is absent, the exact matching of words,
 * and how a file is merged into an Episode that already holds passages. Most tests build a small
 * document with the fixture's Read or ReadOne and compare the resulting fields in tuples. Others
 * call the word mappings directly, pass a whole document to ReadEpisode to see its declarations
 * and preload list, or hand a positioned XmlReader to the methods for single elements.
 */
using System.Numerics;
using System.Xml;
using Storyloom.Logic;
using static Storyloom.Tests.Story.EpisodeXmlFixture;
using static Storyloom.Variables;

namespace Storyloom.Tests.Story;

[Collection(AppStateCollection.Name)]
public class EpisodeReaderTests
{
    [Fact]
    public void A_narration_passage_takes_every_field_from_its_children()
    {
        // The numbers are nearly all different, so two fields swapped by mistake would be noticed.
        // The passage is of type "dialog", and it reads format, next, background and textes.
        var passage = ReadOne("""
            <passage id="p1" type="dialog">
              <format height="640"/>
              <position x="12.5" y="-30"/>
              <scale x="1.2" y="0.8"/>
              <next transition="split_tap">p2</next>
              <background><image>bg/forêt</image><position x="5" y="6"/><scale x="2" y="3"/></background>
              <entities>
                <entity><name>hero</name><sprite>chars/hero</sprite><position x="1" y="2"/><rotation x="10" y="20" z="30"/><scale x="0.5" y="0.6"/><opacity>0.25</opacity><tint r="1" g="0.5" b="0.2"/></entity>
                <prop/>
              </entities>
              <animations>
                <anim insert="" path="background,position,x" value="120" ease="outQuad" easeTime="1.5"/>
              </animations>
              <textes>
                <texte><background>ui/box</background><valign>bottom</valign><speaker>Alice</speaker><tl_status>1</tl_status><text>Bonjour</text><margin top="-10" bottom="20" left="30" right="40"/><padding top="1" bottom="2" left="3" right="4"/></texte>
              </textes>
            </passage>
            """);

        Assert.Equal((PassageType.Dialog, "p2", TransitionType.Split_tap, 640), (passage.type, passage.idNext, passage.transitionNext, passage.slotHeight));
        // These positions and scales give only x and y, so z is 0 in each vector.
        Assert.Equal((new Vector3(12.5f, -30, 0), new Vector3(1.2f, 0.8f, 0)), (passage.position, passage.scale));
        Assert.Equal(("bg/forêt", new Vector3(5, 6, 0), new Vector3(2, 3, 0)), (passage.background.name, passage.background.position, passage.background.scale));

        // The empty <prop/> counts as an entity: the children of <entities> are taken whatever
        // their element name.
        Assert.Equal(2, passage.L_Entities.Count);
        var hero = passage.L_Entities[0];
        Assert.Equal(("", "hero", "chars/hero", 0.25f), (hero.id, hero.name, hero.sprite, hero.opacity));
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(10, 20, 30), new Vector3(0.5f, 0.6f, 0), new Vector3(1, 0.5f, 0.2f)), (hero.position, hero.rotation, hero.scale, hero.tint));

        var animation = Assert.Single(passage.L_Animations);
        // An empty insert means append, with insert time 0. The value "120" reads as a number, so
        // it fills floatValue and leaves stringValue empty; the absent loop attributes give 0 and
        // an empty text.
        Assert.Equal((Op.Append, 0f, "background,position,x", 120f, "", "outQuad", 1.5f, 0, ""), (animation.op, animation.insertTime, animation.path, animation.floatValue, animation.stringValue, animation.ease, animation.easeTime, animation.easeLoops, animation.easeLoopType));

        var text = Assert.Single(passage.L_Textes);
        Assert.Equal(("ui/box", "Bonjour", TextVerticalAlign.Bottom, "Alice", TraductionStatus.community), (text.background, text.text, text.vAlign, text.speaker, text.tl_status));
        Assert.Equal((-10f, 20f, 30f, 40f), (text.margin.top, text.margin.bottom, text.margin.left, text.margin.right));
        Assert.Equal((1f, 2f, 3f, 4f), (text.padding.top, text.padding.bottom, text.padding.left, text.padding.right));
        // Lists that this passage type does not use are empty, not null.
        Assert.Empty(passage.L_Choice);
        Assert.Empty(passage.L_Condition);
        Assert.Empty(passage.L_SetVariable);
    }

    [Fact]
    public void Optional_children_and_attributes_take_their_defaults()
    {
        var passage = ReadOne("""
            <passage id="p1" type="info">
              <format height="300"/><position y="4"/><next>p2</next><background/>
              <entities><entity><scale x="2"/></entity></entities>
              <textes><texte><text>Hi</text><margin top="0" bottom="0" left="0" right="0"/><padding top="0" bottom="0" left="0" right="0"/></texte></textes>
            </passage>
            """);

        // Defaults work for each coordinate alone: <position y="4"/> gives (0, 4, 0). A missing
        // <scale> gives (1, 1, 0), so the content keeps its size.
        Assert.Equal((new Vector3(0, 4, 0), new Vector3(1, 1, 0), TransitionType.None), (passage.position, passage.scale, passage.transitionNext));
        // An empty <background/> that was read has an empty name and scale (1, 1, 0), unlike the
        // background of a type that does not read one, whose name is null.
        Assert.Equal(("", Vector3.Zero, new Vector3(1, 1, 0)), (passage.background.name, passage.background.position, passage.background.scale));
        var entity = Assert.Single(passage.L_Entities);
        // With only x="2" the scale is (2, 1, 0). Opacity defaults to 1, but the tint defaults to
        // zero in all three parts.
        Assert.Equal(("", "", Vector3.Zero, Vector3.Zero, new Vector3(2, 1, 0), 1f, Vector3.Zero), (entity.name, entity.sprite, entity.position, entity.rotation, entity.scale, entity.opacity, entity.tint));
        var text = Assert.Single(passage.L_Textes);
        Assert.Equal(("", "", TextVerticalAlign.Top, TraductionStatus.closed), (text.background, text.speaker, text.vAlign, text.tl_status));
    }

    [Fact]
    public void A_choice_passage_reads_only_its_format_and_choices()
    {
        // The passage carries children that a choice does not use, filled with values that would
        // be seen if they were read. The children inside the first <choice> also stand in an
        // unusual order, which must not matter.
        var passage = ReadOne($"""
            <passage id="c1" type="choice">
              <format height="900"/><position x="5" y="5"/><scale x="2" y="2"/>
              <background><image>bg/ignored</image></background>
              <textes>{TextBlock("ignored")}</textes>
              <next transition="split">ignored</next>
              <choices>
                <choice>
                  <position x="1" y="2"/><format height="140"/>
                  <entities><entity><name>door</name></entity></entities>
                  <background><image>ui/choice</image></background>
                  <valign>center</valign><tl_status>2</tl_status>{MarginXml}
                  <conditions><lock><expression>has_key</expression></lock><lock><expression>score &gt; 2</expression></lock></conditions>
                  <text>Open the door</text><target>p7</target>
                </choice>
                {Choice("Walk away", "p8")}
              </choices>
            </passage>
            """);

        // Of <next> only the transition is kept; its text "ignored" does not become the next
        // passage.
        Assert.Equal((PassageType.Choice, 900, "", TransitionType.Split), (passage.type, passage.slotHeight, passage.idNext, passage.transitionNext));
        // The position, scale and background of the passage were not parsed at all: the scale is
        // zero rather than the default (1, 1, 0), and the background name is null rather than
        // empty.
        Assert.Equal((Vector3.Zero, Vector3.Zero, null), (passage.position, passage.scale, passage.background.name));
        Assert.Empty(passage.L_Textes);
        Assert.Equal(2, passage.L_Choice.Count);
        var open = passage.L_Choice[0];
        // Each choice has its own position and height, and its missing scale falls back to (1, 1,
        // 0).
        Assert.Equal(("Open the door", "p7", 140, new Vector3(1, 2, 0), new Vector3(1, 1, 0)), (open.text, open.target, open.height, open.position, open.scale));
        Assert.Equal(("ui/choice", TextVerticalAlign.Center, TraductionStatus.machineTranslated), (open.background.name, open.vAlign, open.tl_status));
        Assert.Equal("door", Assert.Single(open.L_Entities).name);
        // Both locks are kept in file order. A lock without a <target> gets an empty one, and &gt;
        // comes back as a plain ">".
        Assert.Equal([("", "has_key"), ("", "score > 2")], open.conditions.Select(c => (c.target, c.expression)));
        var away = passage.L_Choice[1];
        Assert.Equal(("Walk away", "p8", TextVerticalAlign.Top, TraductionStatus.closed), (away.text, away.target, away.vAlign, away.tl_status));
        Assert.Empty(away.conditions);
        Assert.Empty(away.L_Entities);
    }

    [Fact]
    public void A_dead_end_names_no_next_passage_but_keeps_the_transition_of_its_next()
    {
        // A dead end needs <format>, <background> and <textes>, but <next> is optional; here only
        // its transition is taken and "p9" is dropped.
        var passage = ReadOne($"""<passage id="d" type="deadend"><format height="10"/><next transition="wait_anim">p9</next><background/><textes>{TextBlock()}</textes></passage>""");

        Assert.Equal((PassageType.DeadEnd, "", TransitionType.Wait_anim), (passage.type, passage.idNext, passage.transitionNext));
        Assert.Single(passage.L_Textes);
    }

    [Fact]
    public void A_file_whose_only_passage_is_an_end_gives_one_empty_end_passage_that_comes_first()
    {
        var episode = Read("""<passage id="fin" type="end"><next transition="split">x</next><format height="5"/></passage>""");

        Assert.Equal("fin", episode.idFirstPassage);
        var end = Assert.Single(episode.D_Passage).Value;
        // An end ignores the text of <next> and its <format>, so the id is empty and the height 0,
        // while the transition is still read as Split.
        Assert.Equal((PassageType.End, "", 0, TransitionType.Split, null), (end.type, end.idNext, end.slotHeight, end.transitionNext, end.background.name));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (end.position, end.scale));
    }

    [Fact]
    public void Condition_variable_jump_and_achievement_passages_read_their_own_children()
    {
        var episode = Read("""
            <passage id="c" type="condition"><conditions><if><expression>x &gt; 5</expression><target>A</target></if><else><target>B</target></else></conditions></passage>
            <passage id="v" type="variable"><next>j</next><variables><set>score = score + 1</set><set> met = true </set></variables></passage>
            <passage id="j" type="jump"><next>a</next><format height="5"/></passage>
            <passage id="a" type="achievement"><next transition="split_delay">c</next></passage>
            """);

        // <else> has no expression and gives null, which tells it apart from an <if>, where an
        // expression is present.
        Assert.Equal([("A", "x > 5"), ("B", null)], episode.D_Passage["c"].L_Condition.Select(c => (c.target, c.expression)));
        // Assignments keep their outer spaces; they are not trimmed.
        Assert.Equal(["score = score + 1", " met = true "], episode.D_Passage["v"].L_SetVariable);
        Assert.Equal((PassageType.Variable, "j"), (episode.D_Passage["v"].type, episode.D_Passage["v"].idNext));
        // A jump does not read <format>, so height="5" leaves the slot height at 0.
        Assert.Equal((PassageType.Jump, "a", 0), (episode.D_Passage["j"].type, episode.D_Passage["j"].idNext, episode.D_Passage["j"].slotHeight));
        Assert.Equal((PassageType.Achievement, "c", TransitionType.Split_delay), (episode.D_Passage["a"].type, episode.D_Passage["a"].idNext, episode.D_Passage["a"].transitionNext));
    }

    [Fact]
    public void An_unknown_passage_type_gives_a_narration_with_only_its_entities_and_animations()
    {
        // "Narration" with a capital is not the known word "narration". The passage still gets the
        // type Narration, but its format, next and textes are passed over, so the next id is empty
        // and the height 0.
        var passage = ReadOne($"""
            <passage id="x" type="Narration">
              <format height="5"/><next>p2</next><textes>{TextBlock()}</textes>
              <entities><entity><name>hero</name></entity></entities>
              <animations><a insert="" path="p" value="1" ease="e" easeTime="1"/></animations>
            </passage>
            """);

        Assert.Equal((PassageType.Narration, "", 0), (passage.type, passage.idNext, passage.slotHeight));
        Assert.Empty(passage.L_Textes);
        Assert.Single(passage.L_Entities);
        Assert.Single(passage.L_Animations);
    }

    /// <summary>
    /// An empty insert appends, while "0" inserts at time 0. The value goes into the number or the
    /// text, not both: "1e2" becomes 100 with an empty text, "red" and "NaN" stay text with a null
    /// number, and an empty value gives null and an empty text.
    /// </summary>
    [Theory]
    [InlineData("""insert="" value="1.5" """, Op.Append, 0f, 1.5f, "")]
    [InlineData("""insert="0" value="-2" """, Op.Insert, 0f, -2f, "")]
    [InlineData("""insert="2.5" value="red" """, Op.Insert, 2.5f, null, "red")]
    [InlineData("""insert="" value="" """, Op.Append, 0f, null, "")]
    [InlineData("""insert="" value="1e2" """, Op.Append, 0f, 100f, "")]
    [InlineData("""insert="" value="NaN" """, Op.Append, 0f, null, "NaN")]
    [InlineData("""insert="" value="bg/sun&amp;moon" """, Op.Append, 0f, null, "bg/sun&moon")]
    public void An_animation_is_number_valued_when_its_value_reads_as_a_number(string attributes, Op op, float insertTime, float? number, string text)
    {
        var passage = ReadOne($"""<passage id="p" type="end"><animations><anim {attributes} path="entity,hero,sprite" ease="inSine" easeTime="0.5" easeLoops="3" easeLoopType="yoyo"/></animations></passage>""");

        var animation = Assert.Single(passage.L_Animations);
        Assert.Equal((op, insertTime, number, text), (animation.op, animation.insertTime, animation.floatValue, animation.stringValue));
        Assert.Equal(("entity,hero,sprite", "inSine", 0.5f, 3, "yoyo"), (animation.path, animation.ease, animation.easeTime, animation.easeLoops, animation.easeLoopType));
    }

    /// <summary>
    /// An empty easeLoops counts as absent and gives 0, and a negative count such as -1 passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("""easeLoops="" """, 0, "")]
    [InlineData("""easeLoops="-1" easeLoopType="restart" """, -1, "restart")]
    public void Animation_loops_default_to_none(string attributes, int loops, string loopType)
    {
        var passage = ReadOne($"""<passage id="p" type="end"><animations><anim insert="" value="1" path="text,opacity" ease="linear" easeTime="1" {attributes}/></animations></passage>""");

        var animation = Assert.Single(passage.L_Animations);
        Assert.Equal((loops, loopType), (animation.easeLoops, animation.easeLoopType));
    }

    /// <summary>
    /// Case and spaces matter: "Bottom" and " center" are unknown words and give Top, as do an
    /// empty word and null.
    /// </summary>
    [Theory]
    [InlineData("top", TextVerticalAlign.Top)]
    [InlineData("center", TextVerticalAlign.Center)]
    [InlineData("bottom", TextVerticalAlign.Bottom)]
    [InlineData("Bottom", TextVerticalAlign.Top)]
    [InlineData("middle", TextVerticalAlign.Top)]
    [InlineData(" center", TextVerticalAlign.Top)]
    [InlineData("", TextVerticalAlign.Top)]
    [InlineData(null, TextVerticalAlign.Top)]
    public void Vertical_alignment_words_are_matched_exactly_and_fall_back_to_top(string? word, TextVerticalAlign expected)
    {
        Assert.Equal(expected, EpisodeReader.ValignMapping(word));
    }

    /// <summary>
    /// The words are compared as text, not parsed as numbers, so "01" does not mean 1 and falls
    /// back to closed.
    /// </summary>
    [Theory]
    [InlineData("0", TraductionStatus.closed)]
    [InlineData("1", TraductionStatus.community)]
    [InlineData("2", TraductionStatus.machineTranslated)]
    [InlineData("3", TraductionStatus.closed)]
    [InlineData("01", TraductionStatus.closed)]
    [InlineData("community", TraductionStatus.closed)]
    [InlineData(null, TraductionStatus.closed)]
    public void Translation_status_words_are_matched_exactly_and_fall_back_to_closed(string? word, TraductionStatus expected)
    {
        Assert.Equal(expected, EpisodeReader.TlStatusMapping(word));
    }

    /// <summary>
    /// An unknown transition affects only the transition; the id "p2" is read in each row.
    /// </summary>
    [Theory]
    [InlineData("""<next transition="none">p2</next>""", TransitionType.None)]
    [InlineData("""<next transition="split">p2</next>""", TransitionType.Split)]
    [InlineData("""<next transition="split_tap">p2</next>""", TransitionType.Split_tap)]
    [InlineData("""<next transition="split_delay">p2</next>""", TransitionType.Split_delay)]
    [InlineData("""<next transition="wait_anim">p2</next>""", TransitionType.Wait_anim)]
    [InlineData("""<next transition="Split">p2</next>""", TransitionType.None)]
    [InlineData("""<next>p2</next>""", TransitionType.None)]
    public void Transition_words_are_matched_exactly_and_fall_back_to_none(string next, TransitionType expected)
    {
        var passage = ReadOne($"""<passage id="j" type="jump">{next}</passage>""");

        Assert.Equal((expected, "p2"), (passage.transitionNext, passage.idNext));
    }

    [Fact]
    public void Texts_are_taken_as_they_stand_with_entities_sections_and_nested_text_but_no_comments()
    {
        // The name is joined from its parts: "a & b" from the text, nothing from the comment, "
        // <c> " from the section and "d" from the nested element, which gives "a & b <c> d".
        var passage = ReadOne("""
            <passage id="p" type="jump"><next> p2 </next><entities><e><name>a &amp; b<!-- note --><![CDATA[ <c> ]]><i>d</i></name></e></entities></passage>
            """);

        // The spaces around an id are part of it, so a reference written with spaces is kept with
        // them.
        Assert.Equal(" p2 ", passage.idNext);
        Assert.Equal("a & b <c> d", passage.L_Entities[0].name);
    }

    /// <summary>
    /// The length counts symbols, not characters. Each third symbol, starting with the first, is a
    /// pair of two characters, so 511 symbols make 511 + 171 = 682 characters and 5000 make 6667.
    /// </summary>
    [Theory]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(5000)]
    public void Long_texts_come_through_whole_with_their_surrogate_pairs(int length)
    {
        // Emoji (surrogate pairs) at every place, so that one straddles each boundary of the reader's buffers.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => i % 3 == 0 ? "😀" : "é"));

        // The same text is read through both a passage text and an entity name.
        var passage = ReadOne($"""<passage id="p" type="narration"><format height="1"/><next>p2</next><background/><textes>{TextBlock(text)}</textes><entities><e><name>{text}</name></e></entities></passage>""");

        Assert.Equal(text, passage.L_Textes[0].text);
        Assert.Equal(text, passage.L_Entities[0].name);
    }

    [Fact]
    public void The_first_child_of_a_name_counts_and_later_ones_are_passed_over()
    {
        // Both repeated children differ from the first, so taking the last one or joining the two
        // would show: the second <next> brings another id and a transition, the second <entities>
        // two more entities.
        var passage = ReadOne("""
            <passage id="p" type="jump"><next>first</next><next transition="split">second</next>
              <entities><e><name>one</name></e></entities><entities><e/><e/></entities>
            </passage>
            """);

        Assert.Equal(("first", TransitionType.None), (passage.idNext, passage.transitionNext));
        Assert.Equal("one", Assert.Single(passage.L_Entities).name);
    }

    [Fact]
    public void A_passage_id_read_twice_updates_the_first_passage_which_keeps_its_type()
    {
        var episode = Read(Slot("p1", "dialog", next: "p2") + """<passage id="p1" type="jump"><next>p9</next></passage>""");

        var passage = Assert.Single(episode.D_Passage).Value;
        // Only the type stays from the first reading. The rest is replaced, not merged: a jump has
        // neither height nor textes, so the 500 and the text that the dialog brought are gone.
        Assert.Equal((PassageType.Dialog, "p9", 0), (passage.type, passage.idNext, passage.slotHeight));
        Assert.Empty(passage.L_Textes);
        Assert.Equal("p1", episode.idFirstPassage);
    }

    [Fact]
    public void A_saved_episode_keeps_its_passage_types_and_place_while_the_file_refreshes_the_content()
    {
        // The saved episode has a place, p7, and two passages. p1 is also in the file with another
        // type and other content; p7 is not in the file.
        var saved = new Episode { idFirstPassage = "old", idCurrentPassage = "p7" };
        var savedPassage = new Passage(PassageType.Info, "gone", [], new Background(), [], [], [], [], Vector3.One, Vector3.One, 1, [], TransitionType.Split);
        saved.D_Passage["p1"] = savedPassage;
        saved.D_Passage["p7"] = new Passage(PassageType.Narration, "", [], new Background(), [], [], [], [], Vector3.Zero, Vector3.Zero, 0, [], TransitionType.None);

        Read(Slot("p1", "narration", next: "p7") + Slot("p8"), saved);

        // The first passage follows the file, and the reader's current place stays.
        Assert.Equal(("p1", "p7"), (saved.idFirstPassage, saved.idCurrentPassage));
        // p7 is kept although the file lacks it, and the new p8 is added after the saved ones.
        Assert.Equal(["p1", "p7", "p8"], saved.D_Passage.Keys);
        // The saved object itself is updated, so references to it held elsewhere see the new
        // content.
        Assert.Same(savedPassage, saved.D_Passage["p1"]);
        // The type remains Info against the file's "narration", while next, height and transition
        // come from the file, where the missing transition resets Split to None.
        Assert.Equal((PassageType.Info, "p7", 500, TransitionType.None), (savedPassage.type, savedPassage.idNext, savedPassage.slotHeight, savedPassage.transitionNext));
        Assert.Single(savedPassage.L_Textes);
    }

    [Fact]
    public void Passages_declarations_and_the_preload_list_are_found_anywhere_in_document_order()
    {
        // Covers several rules at once: an <img> without src is skipped, a comment inside
        // <preload> is allowed, only the first <preload> counts, and a variable of the unknown
        // type "float" is left out. Passages are found at different depths.
        var result = new EpisodeReader(new StoryLogic()).ReadEpisode(
            """
            <story>
              <preload><img src="bg/a"/><img/><!-- later --><img src="bg/b"/></preload>
              <preload><img src="bg/ignored"/></preload>
              <global><v type="integer" name="score"/><v type="float" name="skipped"/><v type="boolean" name="met"/></global>
              <chapter><passage id="b" type="end"/></chapter>
              <local><v type="string" name="name"/></local>
              <passage id="a" type="end"/>
              <local/>
            </story>
            """,
            new Episode());

        Assert.Equal(["bg/a", "bg/b"], result.Preload);
        Assert.Equal([[new VariableDeclaration("score", VariableType.Int), new VariableDeclaration("met", VariableType.Bool)]], result.Globals);
        // Each block has its own list, so the empty <local/> gives an empty list rather than
        // nothing.
        Assert.Equal([[new VariableDeclaration("name", VariableType.String)], []], result.Locals);
        Assert.Equal(2, result.PassageCount);
    }

    [Fact]
    public void The_first_passage_in_document_order_is_the_first_passage_of_the_episode()
    {
        var episode = Read("""<passage id="start" type="jump"><next>end</next></passage><passage id="end" type="end"/>""");

        Assert.Equal("start", episode.idFirstPassage);
        Assert.Equal(["start", "end"], episode.D_Passage.Keys);
    }

    /// <summary>
    /// Runs the same steps over a streaming reader and over a node reader, since both kinds must
    /// leave the reader at the same place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Single_elements_read_from_a_reader_leave_it_after_the_element(bool overADocument)
    {
        // There is no whitespace between the elements, so the end of one is directly followed by
        // the start of the next. <after/> is there only to show where the reader stops.
        const string List = """<list><passage id="p" type="end"/><entity><name>hero</name><opacity>0.5</opacity></entity><background><image>bg/x</image></background><after/></list>""";
        var document = new XmlDocument();
        document.LoadXml(List);

        // A reader over a loaded document cannot hand values over in pieces; it must read the same.
        using var reader = overADocument ? new XmlNodeReader(document) : XmlReader.Create(new StringReader(List));
        // MoveToContent lands on <list>, and Read then steps to its first child, which is where
        // AddPassage expects to begin.
        reader.MoveToContent();
        reader.Read();
        var episode = new Episode();

        // Each call consumes its whole element and leaves the reader on the next sibling, so the
        // three calls must come in the order of the list.
        EpisodeReader.AddPassage(reader, episode);
        var entity = EpisodeReader.ParseEntity(reader);
        var background = EpisodeReader.ParseBackground(reader);

        Assert.Equal(PassageType.End, episode.D_Passage["p"].type);
        Assert.Equal(("hero", 0.5f), (entity.name, entity.opacity));
        Assert.Equal(("bg/x", new Vector3(1, 1, 0)), (background.name, background.scale));
        // Reaching <after/> proves that the calls consumed neither too little nor too much.
        Assert.Equal("after", reader.Name);
    }
}
