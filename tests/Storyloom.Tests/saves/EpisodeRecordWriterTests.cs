/*
 * Compares records made by an EpisodeRecordWriter, which reuses passage text it encoded earlier,
 * with what the JSON serializer writes for the same episode. Keep encodes the passage table,
 * Changed names a passage altered since, and Write produces the record. Tests alter the episode
 * between those calls and expect the same text as from Whole, which encodes everything anew. Both
 * sides go through SaveFileContent, so a difference can only come from the encoding. Other tests
 * check a record read late, the compressed bytes and a real save file.
 */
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
        // Both changes come after Keep and lie outside the passage table, so Write must take them
        // from the episode as it is now.
        episode.idCurrentPassage = "moved on";
        episode.D_Global_Current["score"] = new Var("score", 7);

        Assert.Equal(Whole(episode), Write(writer, episode));
    }

    /// <summary>
    /// The sizes sit on the edges of the grouping: no passage, one, exactly one full run, two full
    /// runs with a short third of 5, and one run more than a block holds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(EpisodeRecordWriter.PassagesPerRun)]
    [InlineData(2 * EpisodeRecordWriter.PassagesPerRun + 5)]
    [InlineData((EpisodeRecordWriter.RunsPerBlock + 1) * EpisodeRecordWriter.PassagesPerRun)]
    public void A_table_kept_in_runs_is_the_serializers_text_and_passages_laid_out_since_are_encoded_again(int passages)
    {
        var episode = StoryFixtures.Episode();
        episode.D_Passage.Clear();
        for (var i = 0; i < passages; i++)
        {
            episode.D_Passage["p" + i] = StoryFixtures.Passage();
        }

        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        Assert.Equal(Whole(episode), Write(writer, episode));

        // What the slot layout does: margins stored back into the texts of the passages it shows.
        foreach (var id in new[] { "p0", "p" + (passages - 1), "p" + (passages / 2) }.Where(episode.D_Passage.ContainsKey).Distinct())
        {
            // The ids are the first, last and middle passage. With 0 passages neither "p0" nor
            // "p-1" is in the table and the loop is empty; with 1, all three are "p0" and Distinct
            // leaves one.
            episode.D_Passage[id].L_Textes[0].margin.top = 12.5f;
            writer.Changed(id);
        }

        // An id that is not in the table must be accepted and leave the record as it was.
        writer.Changed("not a passage");
        Assert.Equal(Whole(episode), Write(writer, episode));

        // Laid out again: once as it was (nothing to encode anew), once changed back to its first margins.
        var again = "p" + (passages / 2);
        // False only for the empty table, where 0 / 2 gives "p0" and there is no such passage.
        if (episode.D_Passage.ContainsKey(again))
        {
            writer.Changed(again);
            Assert.Equal(Whole(episode), Write(writer, episode));
            episode.D_Passage[again].L_Textes[0].margin.top = 0;
            writer.Changed(again);
            // Here "p0" is named without having been altered since the last write. With one
            // passage it is also the middle one, so the same id is named twice before a single
            // write.
            writer.Changed("p0");
            Assert.Equal(Whole(episode), Write(writer, episode));
        }
    }

    [Fact]
    public void A_record_written_before_a_passage_is_laid_out_keeps_the_text_it_was_written_with()
    {
        var episode = StoryFixtures.Episode();
        episode.D_Passage.Clear();
        // One run more than a block holds, so the table spans two blocks and the second holds a
        // single run.
        for (var i = 0; i < (EpisodeRecordWriter.RunsPerBlock + 1) * EpisodeRecordWriter.PassagesPerRun; i++)
        {
            episode.D_Passage["p" + i] = StoryFixtures.Passage();
        }

        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        // The expected text is taken now, because the passages are altered before the first record
        // is read.
        var before = Whole(episode);
        // The record may refer to the writer's kept bytes instead of copying them, so encoding a
        // passage again must not overwrite bytes that an earlier record still needs.
        var first = SaveFileContent.Empty.With("r", (json, splices) => writer.Write(json, splices, episode, StoryJson.TypeInfo<Episode>()), "test", new ArrayBufferWriter<byte>());

        // Read only once the next record is made, as the commit thread may write the first one then.
        foreach (var id in new[] { "p1", "p" + (EpisodeRecordWriter.RunsPerBlock * EpisodeRecordWriter.PassagesPerRun) })
        {
            // The ids are one passage in the first block and the first passage of the second, so
            // both blocks have a run to encode again.
            episode.D_Passage[id].L_Textes[0].margin.bottom = 3.25f;
            writer.Changed(id);
        }

        var second = SaveFileContent.Empty.With("r", (json, splices) => writer.Write(json, splices, episode, StoryJson.TypeInfo<Episode>()), "test", new ArrayBufferWriter<byte>());

        // Both records are read only now; reading the first one earlier would hide bytes
        // overwritten while the second was made.
        Assert.True(first.TryGetRaw("r", out var firstRaw));
        Assert.True(second.TryGetRaw("r", out var secondRaw));
        Assert.Equal(before, Encoding.UTF8.GetString(firstRaw.Span));
        Assert.Equal(Whole(episode), Encoding.UTF8.GetString(secondRaw.Span));
    }

    [Fact]
    public void A_save_after_passages_are_laid_out_compresses_to_the_bytes_of_a_table_kept_as_it_is_now()
    {
        var episode = StoryFixtures.Episode();
        episode.D_Passage.Clear();
        for (var i = 0; i < 3 * EpisodeRecordWriter.PassagesPerRun; i++)
        {
            episode.D_Passage["p" + i] = StoryFixtures.Passage();
        }

        var played = new EpisodeRecordWriter();
        played.Keep(episode, StoryJson.TypeInfo<Episode>());
        // The result is dropped: the call matters because the later compression must follow an
        // earlier one by the same writer, before any passage changed.
        _ = Compressed(played, episode);
        foreach (var id in new[] { "p3", "p40", "p41" })
        {
            // "p41" must exist, so 3 * PassagesPerRun has to be at least 42, which means runs of
            // 14 passages or more.
            episode.D_Passage[id].L_Textes[0].margin.top = 21.75f;
            played.Changed(id);
        }

        var fresh = new EpisodeRecordWriter();
        fresh.Keep(episode, StoryJson.TypeInfo<Episode>());

        // Equal text is not enough here: compressed bytes also depend on how the input is divided,
        // so a writer with a history must match one that has just kept the table.
        Assert.Equal(Compressed(fresh, episode), Compressed(played, episode));
    }

    /// <summary>
    /// Starts from empty content with new buffers on each call, so the writer is the only thing
    /// that carries state from one call to the next.
    /// </summary>
    private static byte[] Compressed(EpisodeRecordWriter writer, Episode episode)
    {
        var content = SaveFileContent.Empty.With("r", (json, splices) => writer.Write(json, splices, episode, StoryJson.TypeInfo<Episode>()), "test", new ArrayBufferWriter<byte>());
        using var file = new MemoryStream();
        content.WriteCompressed(file, new ArrayBufferWriter<byte>());
        return file.ToArray();
    }

    [Fact]
    public void An_episode_holding_another_passage_table_or_a_table_grown_since_is_encoded_whole_again()
    {
        var episode = StoryFixtures.Episode();
        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        var other = StoryFixtures.Episode();
        // Needs a fixture with at least two passages, as the next line takes the first of those
        // that remain.
        other.D_Passage.Remove(other.D_Passage.Keys.First());
        // The table grows without a call to Changed or Keep, so Write has to notice by itself that
        // the kept text no longer covers it.
        episode.D_Passage.Add("later", other.D_Passage.Values.First());

        Assert.Equal(Whole(episode), Write(writer, episode));
        // Nothing was ever kept for this episode; writing the other one's table here would put
        // foreign passages in the save.
        Assert.Equal(Whole(other), Write(writer, other));
    }

    [Fact]
    public void A_save_carrying_the_kept_passage_table_reads_back_whole_and_decompresses_to_the_serializers_text()
    {
        using var folder = new SaveTestFolder();
        var episode = StoryFixtures.Episode();
        var writer = new EpisodeRecordWriter();
        writer.Keep(episode, StoryJson.TypeInfo<Episode>());
        for (var n = 0; n < 3; n++)
        {
            episode.idCurrentPassage = "p" + n;
            // Each write replaces the record under the same key, so the file ends with one episode
            // whose current passage is "p2".
            folder.Store.WriteEncoded("sgv/serie-1.sgv", "episode", (json, splices) => writer.Write(json, splices, episode, StoryJson.TypeInfo<Episode>()));
        }

        var expected = "{\"episode\":" + Whole(episode) + "}";
        // Compares the decrypted text of the whole file, which also shows that reused passage text
        // is joined to the rest with no stray or missing character.
        Assert.Equal(expected, Encoding.UTF8.GetString(SaveFileCipher.Decrypt(File.ReadAllBytes(folder.Full("sgv/serie-1.sgv")), SaveTestFolder.Password)));
        // Reads the record back into an Episode as a load would, and compares the two objects
        // through their serialized text.
        Assert.Equal(StoryJson.Serialize(episode), StoryJson.Serialize(folder.Store.Read<Episode>("sgv/serie-1.sgv", "episode", StoryJson.Options)));
    }

    private static string Write(EpisodeRecordWriter writer, Episode episode) =>
        Record((json, splices) => writer.Write(json, splices, episode, StoryJson.TypeInfo<Episode>()));

    // What the save files hold when the serializer encodes the whole record.
    private static string Whole(Episode episode) =>
        Record((json, _) => JsonSerializer.Serialize(json, episode, StoryJson.TypeInfo<Episode>()));

    /// <summary>
    /// Stores the record under a key in empty content and reads its raw bytes back, the common path
    /// that makes the results of Write and Whole comparable.
    /// </summary>
    private static string Record(Action<Utf8JsonWriter, RecordSplices> encode)
    {
        var content = SaveFileContent.Empty.With("r", encode, "test", new ArrayBufferWriter<byte>());
        Assert.True(content.TryGetRaw("r", out var raw));
        return Encoding.UTF8.GetString(raw.Span);
    }
}
