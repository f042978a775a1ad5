/*
 * Pins down the JSON form of the story records, both written and read. Records supplies one or
 * more samples of each type to the round-trip theory, and the member-name theory picks its sample
 * from the same list. The private helpers work with a type known only at run time and use
 * StoryJson.Options directly, while tests of a fixed type go through StoryJson's own methods.
 * Renaming or reordering a record's fields breaks the expected lists here, which must then change
 * with it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom.Tests.Story;

public class StoryJsonTests
{
    /// <summary>
    /// A type named in the member-name theory needs a sample here, because that theory looks its
    /// record up by exact type.
    /// </summary>
    public static TheoryData<object> Records() =>
    [
        StoryFixtures.Entity(),
        StoryFixtures.Background(),
        StoryFixtures.Text(),
        StoryFixtures.NumberAnimation(),
        StoryFixtures.PictureAnimation(),
        StoryFixtures.Branch(),
        StoryFixtures.Choice(),
        StoryFixtures.Passage(),
        StoryFixtures.Var(),
        StoryFixtures.Episode(),
        StoryFixtures.EpisodeInfo(12),
        StoryFixtures.SeasonInfo(),
        StoryFixtures.SerieInfo(),
        StoryFixtures.User(),
        new Margin(1, -2, 3, 4),
        new Padding(5, 6, 7, -8),
    ];

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_read_back_from_its_json_has_the_same_field_values(object record)
    {
        var json = Serialize(record);

        var back = Deserialize(json, record.GetType());

        RecordAssert.DeepEqual(record, back);
    }

    [Fact]
    public void The_fixtures_set_every_field_so_the_round_trip_sees_a_forgotten_one()
    {
        RecordAssert.EveryFieldSet(new object[] { StoryFixtures.Episode(), StoryFixtures.SerieInfo(), StoryFixtures.User(), StoryFixtures.PictureAnimation(), new Var("s", "x") });
    }

    /// <summary>
    /// Each row lists the members in the order they must be written. The comparison is by sequence,
    /// so a missing, extra or moved member fails alike.
    /// </summary>
    [Theory]
    [InlineData(typeof(Passage), "type,idNext,transitionNext,position,scale,slotHeight,L_Entities,background,L_Textes,L_Animations,L_Choice,L_Condition,L_SetVariable")]
    [InlineData(typeof(Choice), "text,target,position,scale,L_Entities,background,margin,vAlign,height,tl_status,conditions")]
    [InlineData(typeof(Condition), "expression,target")]
    [InlineData(typeof(Entity), "id,name,sprite,position,rotation,scale,opacity,tint")]
    [InlineData(typeof(Background), "name,position,scale")]
    [InlineData(typeof(Text), "background,text,vAlign,margin,padding,speaker,tl_status")]
    [InlineData(typeof(Margin), "top,bottom,left,right")]
    [InlineData(typeof(AnimPatches), "path,floatValue,stringValue,ease,easeTime,easeLoops,easeLoopType,op,insertTime")]
    [InlineData(typeof(Var), "name,type,valueString,valueInt,valueBool")]
    [InlineData(typeof(Episode), "idFirstPassage,idCurrentPassage,D_Passage,D_Global_Current,D_Local_Current,D_Global_Finish,D_Global_Init,D_Local_Init")]
    [InlineData(typeof(SerieInfo), "D_Season,currentSeason,currentEpisode")]
    [InlineData(typeof(SeasonInfo), "D_Episode,seasonRank,idNextSeason")]
    [InlineData(typeof(EpisodeInfo), "episodeId,status,progression,name,episodeRank,idNextEpisode,idPreviousEpisode")]
    [InlineData(typeof(User), "language,isBeta")]
    public void Members_are_written_under_their_declared_names_in_declaration_order(Type type, string members)
    {
        // Each row holds a single record, hence row[0]. First throws if no sample has exactly the
        // requested type.
        var record = ((IEnumerable<object[]>)Records()).Select(row => row[0]).First(r => r.GetType() == type);

        var json = JsonNode.Parse(Serialize(record))!.AsObject();

        Assert.Equal(members.Split(','), json.Select(member => member.Key));
    }

    [Fact]
    public void Enumerations_vectors_absent_values_and_map_order_have_their_fixed_forms()
    {
        var episode = JsonNode.Parse(Serialize(StoryFixtures.Episode()))!;
        var passage = episode["D_Passage"]!["p1"]!;

        // The fixture adds p1 before p0, so this order shows that map entries are written as
        // inserted, not sorted.
        Assert.Equal(["p1", "p0"], episode["D_Passage"]!.AsObject().Select(p => p.Key));
        Assert.Equal("Dialog", passage["type"]!.GetValue<string>());
        Assert.Equal("Split_delay", passage["transitionNext"]!.GetValue<string>());
        Assert.Equal("Bottom", passage["L_Textes"]![0]!["vAlign"]!.GetValue<string>());
        Assert.Equal("community", passage["L_Textes"]![0]!["tl_status"]!.GetValue<string>());
        Assert.Equal("Append", passage["L_Animations"]![1]!["op"]!.GetValue<string>());
        Assert.Null(passage["L_Animations"]![1]!["floatValue"]);
        // The indexer gives null both for a missing member and for one written as null, so only
        // this line proves that floatValue is written at all.
        Assert.True(passage["L_Animations"]![1]!.AsObject().ContainsKey("floatValue"));
        Assert.Null(passage["L_Condition"]![1]!["expression"]);
        // A vector is an object with named parts, and whole floats carry no decimal point: 7f is
        // written as 7.
        Assert.Equal("""{"x":7,"y":8,"z":0}""", passage["position"]!.ToJsonString());
        Assert.Null(JsonNode.Parse(Serialize(new Background()))!["name"]);
        Assert.Equal(["20", "10"], JsonNode.Parse(Serialize(StoryFixtures.SerieInfo()))!["D_Season"]!.AsObject().Select(s => s.Key));
    }

    [Fact]
    public void Members_missing_from_the_text_keep_the_values_the_record_starts_with()
    {
        // The unknown member is skipped together with its nested content, and lists absent from
        // the text come out empty rather than null.
        var passage = StoryJson.Deserialize<Passage>("""{"type":"Jump","idNext":"p4","unknown":{"a":[1]}}""");
        // Only y is given, so x and z stay at 0 and the position becomes (0, 2, 0).
        var choice = StoryJson.Deserialize<Choice>("""{"text":"Go","position":{"y":2}}""");

        Assert.Equal((Variables.PassageType.Jump, "p4"), (passage.type, passage.idNext));
        Assert.Empty(passage.L_Entities);
        Assert.Empty(passage.L_Animations);
        Assert.Null(passage.background.name);
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), choice.position);
        Assert.Empty(choice.conditions);
        Assert.Equal("", choice.target);
    }

    /// <summary>
    /// The rows cover a null list, a null string, an unknown enumeration name, an array in place of
    /// a vector, and a bare null. System.Text.Json by default returns null for that last one
    /// without an error, so refusing it takes extra handling.
    /// </summary>
    [Theory]
    [InlineData("""{"L_Entities":null}""")]
    [InlineData("""{"idNext":null}""")]
    [InlineData("""{"type":"Sideways"}""")]
    [InlineData("""{"position":[1,2,3]}""")]
    [InlineData("null")]
    public void A_text_that_cannot_be_a_passage_is_refused_rather_than_read_half(string json)
    {
        Assert.ThrowsAny<JsonException>(() => StoryJson.Deserialize<Passage>(json));
    }

    [Fact]
    public void The_indented_form_keeps_letters_and_rich_text_tags_readable()
    {
        var json = StoryJson.Serialize(StoryFixtures.Text(), indented: true);

        Assert.Contains("Bonjour « ${{name}} » <b>!</b>", json);
        // The sample text has no line break of its own, so a raw one can only come from the
        // indentation.
        Assert.Contains(Environment.NewLine, json);
        RecordAssert.DeepEqual(StoryFixtures.Text(), StoryJson.Deserialize<Text>(json));
    }

    private static string Serialize(object record) => JsonSerializer.Serialize(record, record.GetType(), StoryJson.Options);

    /// <summary>
    /// The type must be passed, because reading as plain object would by default give a JsonElement
    /// instead of the record.
    /// </summary>
    private static object Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, StoryJson.Options)!;
}
