/*
 * Pins down what the story records copy, what they share with their caller, and which values they
 * start with. The Passage constructor makes its own lists and clones entities and choices, but
 * keeps the animation list and the background by reference. The tests tell copies from shared
 * objects by comparing identity with Same and NotSame, and content with DeepEqual or tuples. Code
 * that edits a record after passing it on depends on these distinctions.
 */
using System.Numerics;
using static Storyloom.Variables;

namespace Storyloom.Tests.Story;

public class StoryRecordTests
{
    [Fact]
    public void A_passage_keeps_its_content_when_the_callers_lists_are_cleared_and_shares_only_the_animations()
    {
        List<Entity> entities = [StoryFixtures.Entity()];
        List<AnimPatches> animations = [StoryFixtures.NumberAnimation()];
        List<Choice> choices = [StoryFixtures.Choice()];
        List<Condition> conditions = [StoryFixtures.Branch()];
        List<string> assignments = ["score = 1"];
        List<Text> texts = [StoryFixtures.Text()];
        var background = StoryFixtures.Background();

        var passage = new Passage(PassageType.Narration, "p2", entities, background, animations, choices, conditions, assignments, new Vector3(1, 2, 0), new Vector3(3, 4, 0), 500, texts, TransitionType.Split);
        // The originals are held before the lists are emptied, since the identity checks below
        // need them. The animations list is not cleared: the passage holds that very list and
        // would lose its content too.
        var keptEntity = entities[0];
        var keptText = texts[0];
        entities.Clear();
        choices.Clear();
        conditions.Clear();
        assignments.Clear();
        texts.Clear();

        Assert.Single(passage.L_Entities);
        Assert.Single(passage.L_Choice);
        Assert.Single(passage.L_Condition);
        Assert.Equal(["score = 1"], passage.L_SetVariable);
        // The list of texts is copied but its elements are not, so clearing the caller's list is
        // harmless while editing a Text would show in the passage.
        Assert.Same(keptText, Assert.Single(passage.L_Textes));
        // Entities, unlike texts, are cloned one by one.
        Assert.NotSame(keptEntity, passage.L_Entities[0]);
        Assert.Same(animations, passage.L_Animations);
        Assert.Same(background, passage.background);
        Assert.Equal((PassageType.Narration, "p2", TransitionType.Split, 500), (passage.type, passage.idNext, passage.transitionNext, passage.slotHeight));
    }

    [Fact]
    public void Copied_entities_and_choices_carry_every_value_but_the_entity_id()
    {
        var entity = StoryFixtures.Entity();
        var choice = StoryFixtures.Choice();
        var passage = new Passage(PassageType.Choice, "", [entity], new Background(), [], [choice], [], [], Vector3.Zero, Vector3.Zero, 0, [], TransitionType.None);

        var copy = passage.L_Entities[0];
        Assert.Equal("", copy.id);
        // The copy starts with an empty id, so the original's id is put in before comparing;
        // DeepEqual can then check the remaining fields in one go.
        copy.id = entity.id;
        RecordAssert.DeepEqual(entity, copy);

        // A choice is copied only partly: it gets its own entity list with cloned entities, but
        // background, margin and the conditions list stay shared. A condition added to the
        // original's list would therefore appear in the copy as well.
        var copiedChoice = passage.L_Choice[0];
        Assert.NotSame(choice, copiedChoice);
        Assert.NotSame(choice.L_Entities, copiedChoice.L_Entities);
        Assert.NotSame(choice.L_Entities[0], copiedChoice.L_Entities[0]);
        Assert.Same(choice.background, copiedChoice.background);
        Assert.Same(choice.margin, copiedChoice.margin);
        Assert.Same(choice.conditions, copiedChoice.conditions);
        Assert.Equal((choice.text, choice.target, choice.height, choice.vAlign, choice.tl_status), (copiedChoice.text, copiedChoice.target, copiedChoice.height, copiedChoice.vAlign, copiedChoice.tl_status));
    }

    [Fact]
    public void A_choice_built_without_entities_has_an_empty_list_of_its_own()
    {
        // Null is accepted for the entities and becomes an empty list. Two choices are built to
        // show that the list is not one shared instance, where an entity added to one choice would
        // turn up in the other.
        var first = new Choice("a", "p1", Vector3.Zero, Vector3.One, new Background(), null, 100, new Margin(0, 0, 0, 0), TextVerticalAlign.Top, TraductionStatus.closed, []);
        var second = new Choice("b", "p2", Vector3.Zero, Vector3.One, new Background(), null, 100, new Margin(0, 0, 0, 0), TextVerticalAlign.Top, TraductionStatus.closed, []);

        Assert.Empty(first.L_Entities);
        Assert.NotSame(first.L_Entities, second.L_Entities);
    }

    [Fact]
    public void Updating_a_passage_replaces_everything_but_its_type()
    {
        var passage = StoryFixtures.Passage();
        List<AnimPatches> animations = [];

        // The call takes no type, so the fixture's Dialog must survive while, for example,
        // slotHeight goes from 640 to 10. As in the constructor, the animation list is kept by
        // reference.
        passage.UpdatePassage("p5", [], new Background(), animations, [], [], [], Vector3.Zero, Vector3.One, 10, [], TransitionType.None);

        Assert.Equal(PassageType.Dialog, passage.type);
        Assert.Equal(("p5", 10, TransitionType.None, Vector3.Zero, Vector3.One), (passage.idNext, passage.slotHeight, passage.transitionNext, passage.position, passage.scale));
        Assert.Null(passage.background.name);
        Assert.Empty(passage.L_Entities);
        Assert.Empty(passage.L_Choice);
        Assert.Empty(passage.L_Condition);
        Assert.Empty(passage.L_SetVariable);
        Assert.Empty(passage.L_Textes);
        Assert.Same(animations, passage.L_Animations);
    }

    [Fact]
    public void An_animation_holds_either_a_number_or_a_picture_name()
    {
        var number = new AnimPatches(Op.Append, "background,position,x", 1.5f, "outQuad", 2, 0, "", 0);
        var picture = new AnimPatches(Op.Insert, "entity,hero,sprite", "red", "outQuad", 2, 0, "", 1);

        // The unused side differs by kind: a number leaves stringValue empty, not null, while a
        // picture leaves floatValue null. A null floatValue is thus what sets a picture apart, and
        // 0 remains a usable number.
        Assert.Equal((1.5f, ""), (number.floatValue, number.stringValue));
        Assert.Equal((null, "red"), (picture.floatValue, picture.stringValue));
    }

    [Fact]
    public void A_variable_takes_its_type_from_its_value_and_leaves_the_other_fields_empty()
    {
        var text = new Var("name", "Alice");
        var number = new Var("score", 3);
        var flag = new Var("met", true);

        // The overload chosen by the argument's type sets the type field; the value fields that do
        // not apply hold "", 0 or false, never null.
        Assert.Equal((VariableType.String, "Alice", 0, false), (text.type, text.valueString, text.valueInt, text.valueBool));
        Assert.Equal((VariableType.Int, "", 3, false), (number.type, number.valueString, number.valueInt, number.valueBool));
        Assert.Equal((VariableType.Bool, "", 0, true), (flag.type, flag.valueString, flag.valueInt, flag.valueBool));
    }

    [Fact]
    public void An_empty_episode_has_six_empty_tables_of_its_own()
    {
        var episode = new Episode();
        // The tables go into an object array because their value types differ: passages in one,
        // variables in the others.
        object[] tables = [episode.D_Passage, episode.D_Global_Current, episode.D_Local_Current, episode.D_Global_Finish, episode.D_Global_Init, episode.D_Local_Init];

        Assert.Equal(("", ""), (episode.idFirstPassage, episode.idCurrentPassage));
        Assert.All(tables, table => Assert.Empty((System.Collections.ICollection)table));
        // Counts distinct instances: if two of the six fields pointed to one table, the count
        // would be 5 and writing to one would change the other.
        Assert.Equal(tables.Length, tables.Distinct(ReferenceEqualityComparer.Instance).Count());
        // Tables must not be shared between episodes either, as a static default would be.
        Assert.NotSame(episode.D_Global_Init, new Episode().D_Global_Init);
    }
}
