using System.Buffers;
using System.Text;
using System.Text.Json;
using Storyloom.Saves;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Saves;

public sealed class EpisodeRecordWriterTests
{
    [Fact]
    public void A_record_written_with_its_kept_passage_table_is_byte_for_byte_what_the_serializer_writes()
    {
        var episode = StoryFixtures.Episode();
        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        episode.idCurrentPassage = "moved on";
        episode.D_Global_Current["score"] = new Var("score", 7);

        Assert.Equal(StoryJson.Serialize(episode), Write(writer, episode));
    }

    [Fact]
    public void An_episode_holding_another_passage_table_or_a_table_grown_since_is_encoded_whole_again()
    {
        var episode = StoryFixtures.Episode();
        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        var other = StoryFixtures.Episode();
        other.D_Passage.Remove(other.D_Passage.Keys.First());
        episode.D_Passage.Add("later", other.D_Passage.Values.First());

        Assert.Equal(StoryJson.Serialize(episode), Write(writer, episode));
        Assert.Equal(StoryJson.Serialize(other), Write(writer, other));
    }

    private static string Write(EpisodeRecordWriter writer, Episode episode)
    {
        var output = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = StoryJson.Options.Encoder }))
        {
            writer.Write(json, episode, StoryJson.TypeInfo<Episode>());
        }

        return Encoding.UTF8.GetString(output.WrittenSpan);
    }
}
