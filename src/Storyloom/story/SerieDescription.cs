/*
 * Turns the series JSON into a small tree of seasons and episodes that the lobby merges into the
 * saved progress. Read is the way in: it walks the seasons in list order, then the episodes of
 * each, and builds the result after the last check has passed. The Integer, String and Array
 * helpers fetch one key each and throw a SerieDescriptionException whose message says where the
 * key belongs. SetSerie catches that exception, logs it and returns false.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom;

/// <summary>
/// The keys of the series description that the progress records are built from, read and checked
/// before any record is touched, so a broken description changes nothing.
/// </summary>
internal sealed class SerieDescription
{
    private SerieDescription(int id, IReadOnlyList<Season> seasons)
    {
        Id = id;
        Seasons = seasons;
    }

    public int Id { get; }

    public IReadOnlyList<Season> Seasons { get; }

    /// <exception cref="SerieDescriptionException">A key is missing or of the wrong kind, or an invariant is broken.</exception>
    public static SerieDescription Read(JsonNode? description)
    {
        if (description is not JsonObject serie)
        {
            throw new SerieDescriptionException("the series description is not a JSON object");
        }

        var id = Integer(serie, "id", "the series");
        var seasonNodes = Array(serie, "seasons", "the series");
        var seasons = new List<Season>(seasonNodes.Count);
        // Shared by the whole walk, not renewed per season: an episode 7 in season 0 and another 7
        // in season 1 are refused.
        var episodeIds = new HashSet<int>();
        for (var i = 0; i < seasonNodes.Count; i++)
        {
            // Names the season by position until its id has been read; later messages carry both.
            var where = $"season {i}";
            if (seasonNodes[i] is not JsonObject season)
            {
                throw new SerieDescriptionException($"{where} of the series description is not a JSON object");
            }

            var seasonId = Integer(season, "id", where);
            where = $"season {i} (id {seasonId})";
            var number = Integer(season, "number", where);
            // The merge stores this number as seasonRank, and UpdateEpisode finds the season
            // before by rank minus one, so position and number must agree. Numbers 0, 2 fail at i
            // = 1.
            if (number != i)
            {
                throw new SerieDescriptionException($"{where} has the number {number}; the seasons must be listed by number, 0, 1, 2 and so on without gaps");
            }

            var episodeNodes = Array(season, "episodes", where);
            var episodes = new List<Episode>(episodeNodes.Count);
            for (var j = 0; j < episodeNodes.Count; j++)
            {
                var at = $"episode {j} of {where}";
                if (episodeNodes[j] is not JsonObject episode)
                {
                    throw new SerieDescriptionException($"{at} is not a JSON object");
                }

                var episodeId = Integer(episode, "id", at);
                if (!episodeIds.Add(episodeId))
                {
                    throw new SerieDescriptionException($"the episode id {episodeId} is used twice (again in {where}); episode ids are unique within the series");
                }

                // The episode number need only be an integer; reading order comes from the
                // position in the array.
                episodes.Add(new Episode(episodeId, String(episode, "name", at), Integer(episode, "number", at)));
            }

            // The merge links a season's first episode to the last one of the season before, which
            // an empty list cannot supply. Episode counts 2, 0, 3 fail at i = 2, while 2, 0 pass
            // because nothing follows the empty season.
            if (episodes.Count > 0 && i > 0 && seasons[i - 1].Episodes.Count == 0)
            {
                throw new SerieDescriptionException($"season {i - 1} (id {seasons[i - 1].Id}) has no episodes, so the first episode of {where} follows none");
            }

            seasons.Add(new Season(seasonId, number, episodes));
        }

        return new SerieDescription(id, seasons);
    }

    private static int Integer(JsonObject owner, string key, string where)
    {
        // A fraction such as 1.5 or a value beyond the int range such as 3000000000 fails here
        // too.
        if (owner[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out var number))
        {
            return number;
        }

        // The indexer gives null both for an absent key and for a JSON null, so ContainsKey picks
        // the message.
        throw new SerieDescriptionException(owner.ContainsKey(key)
            ? $"\"{key}\" of {where} is not a 32-bit integer"
            : $"{where} has no \"{key}\"");
    }

    private static string String(JsonObject owner, string key, string where)
    {
        if (owner[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            return value.GetValue<string>();
        }

        throw new SerieDescriptionException(owner.ContainsKey(key) ? $"\"{key}\" of {where} is not a text" : $"{where} has no \"{key}\"");
    }

    private static JsonArray Array(JsonObject owner, string key, string where) =>
        owner[key] as JsonArray
        ?? throw new SerieDescriptionException(owner.ContainsKey(key) ? $"\"{key}\" of {where} is not an array" : $"{where} has no \"{key}\"");

    internal sealed record Season(int Id, int Number, IReadOnlyList<Episode> Episodes);

    internal readonly record struct Episode(int Id, string Name, int Number);
}
