using System.Collections.Concurrent;
using Storyloom.Engine.Graphics;

namespace Storyloom.Player;

/// <summary>
/// Decodes the pictures an episode names on worker threads while its loading panel shows, so that a
/// picture the reader has not seen yet does not stall the frame it first appears in. The main thread
/// takes the decoded pictures into the sprite cache (<see cref="Deliver"/>); a picture not decoded by
/// the time a slot asks for it is decoded there, as without the prefetch.
/// </summary>
internal sealed class PicturePrefetch
{
    /// <summary>Decoding threads: a few cores' worth, so the machine is not flooded while the panel shows.</summary>
    internal const int Workers = 4;

    /// <summary>Passages looked through for the first slot's pictures: the few in front of it, not a walk of the story.</summary>
    private const int FirstSlotSearch = 16;

    private readonly ConcurrentQueue<(string Path, Sprite? Sprite)> _decoded = new();
    private readonly Task _work;
    private int _firstLeft;

    /// <param name="paths">Resource paths (no extension) in the order they are wanted.</param>
    /// <param name="load">Decodes one picture, null when there is none or it is broken (the loader logs that itself); called on worker threads.</param>
    /// <param name="first">How many of the first paths <see cref="FirstDone"/> waits for (all when null): the first slot's.</param>
    public PicturePrefetch(IReadOnlyList<string> paths, Func<string, Sprite?> load, int? first = null)
    {
        Paths = paths;
        _firstLeft = Math.Clamp(first ?? paths.Count, 0, paths.Count);
        var firstCount = _firstLeft;
        FirstCount = firstCount;
        var next = -1;

        // Each worker takes the next path in order, so the first slot's pictures are the first decoded.
        void Decode()
        {
            for (var index = Interlocked.Increment(ref next); index < paths.Count; index = Interlocked.Increment(ref next))
            {
                _decoded.Enqueue((paths[index], load(paths[index])));
                if (index < firstCount)
                {
                    Interlocked.Decrement(ref _firstLeft);
                }
            }
        }

        var workers = new Task[Math.Min(Workers, paths.Count)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = Task.Run(Decode);
        }

        _work = workers.Length == 0 ? Task.CompletedTask : Task.WhenAll(workers);
    }

    public IReadOnlyList<string> Paths { get; }

    /// <summary>How many of <see cref="Paths"/>, from the first, <see cref="FirstDone"/> waits for.</summary>
    public int FirstCount { get; }

    /// <summary>Every picture has been tried.</summary>
    public bool IsDone => _work.IsCompleted;

    /// <summary>The first pictures asked for (the first slot's) have been tried; the others may still be decoding.</summary>
    public bool FirstDone => Volatile.Read(ref _firstLeft) <= 0 || _work.IsCompleted;

    /// <summary>
    /// Main thread: puts the pictures decoded so far into <paramref name="cache"/> and the paths that
    /// gave none into <paramref name="failed"/>, so a slot asking for one does not try (and log) again.
    /// A cache too small for them all keeps the later ones, as it would for pictures shown in that order.
    /// </summary>
    /// <param name="delivered">Told of each picture newly put into the cache.</param>
    public void Deliver(LRUCache<string, Sprite>? cache, ISet<string> failed, Action<Sprite>? delivered = null)
    {
        while (_decoded.TryDequeue(out var item))
        {
            if (item.Sprite is null)
            {
                failed.Add(item.Path);
            }
            else if (cache is not null && !cache.Contains(item.Path))
            {
                cache.Add(item.Path, item.Sprite);
                delivered?.Invoke(item.Sprite);
            }
        }
    }

    /// <summary>
    /// The resource paths of the pictures an episode's passages name (backgrounds, entities, text boxes,
    /// pictures swapped in by an animation), those of <paramref name="startId"/> first, each once, at most
    /// <paramref name="limit"/>: more than the sprite cache holds would only push out the first ones.
    /// </summary>
    public static List<string> PathsOf(Episode episode, string startId, int limit) => PathsOf(episode, startId, limit, out _);

    /// <inheritdoc cref="PathsOf(Episode, string, int)"/>
    /// <param name="first">
    /// How many of the paths are those of the first slot: <paramref name="startId"/>'s, and those of every
    /// passage it may lead to at once (through conditions, assignments, jumps and split slots), since the
    /// start of an episode is often a condition or an assignment in front of its title.
    /// </param>
    public static List<string> PathsOf(Episode episode, string startId, int limit, out int first)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var paths = new List<string>();
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var toVisit = new Queue<string>();
        toVisit.Enqueue(startId);
        while (toVisit.TryDequeue(out var id) && reached.Count < FirstSlotSearch)
        {
            if (!reached.Add(id) || !episode.D_Passage.TryGetValue(id, out var passage))
            {
                continue;
            }

            AddPassage(passage, seen, paths, limit);
            switch (passage.type)
            {
                case Variables.PassageType.Condition:
                    foreach (var branch in passage.L_Condition)
                    {
                        toVisit.Enqueue(branch.target);
                    }

                    break;
                case Variables.PassageType.Variable or Variables.PassageType.Jump or Variables.PassageType.Achievement:
                    toVisit.Enqueue(passage.idNext);
                    break;
                case Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info
                    when passage.transitionNext == Variables.TransitionType.Split:
                    toVisit.Enqueue(passage.idNext);
                    break;
            }
        }

        first = paths.Count;

        foreach (var passage in episode.D_Passage.Values)
        {
            AddPassage(passage, seen, paths, limit);
        }

        return paths;
    }

    private static void AddPassage(Passage passage, HashSet<string> seen, List<string> paths, int limit)
    {
        Add(passage.background.name, seen, paths, limit);
        foreach (var entity in passage.L_Entities)
        {
            Add(entity.sprite, seen, paths, limit);
        }

        foreach (var text in passage.L_Textes)
        {
            Add(text.background, seen, paths, limit);
        }

        foreach (var animation in passage.L_Animations)
        {
            if (animation.floatValue is null)
            {
                Add(animation.stringValue, seen, paths, limit);
            }
        }
    }

    private static void Add(string? name, HashSet<string> seen, List<string> paths, int limit)
    {
        // A name without room for an extension (no picture) is not a resource.
        if (paths.Count >= limit || name is null || name.Length < 4)
        {
            return;
        }

        var path = name[..^4];
        if (seen.Add(path))
        {
            paths.Add(path);
        }
    }
}
