using System.Runtime.InteropServices;

namespace Storyloom.Flow;

/// <summary>
/// A 64-bit fingerprint of an episode's current variables (names, types and values, in order), so
/// that the stepper can tell a state it has seen before without keeping a copy of every one.
/// </summary>
internal static class StoryStateHash
{
    private const ulong Offset = 14695981039346656037;
    private const ulong Multiplier = 0x9E3779B97F4A7C15;

    public static ulong Of(Episode? episode)
    {
        var hash = Offset;
        if (episode is not null)
        {
            hash = Add(hash, episode.D_Global_Current);
            hash = Add(hash, episode.D_Local_Current);
        }

        return hash;
    }

    private static ulong Add(ulong hash, OrderedDictionary<string, Var> table)
    {
        hash = Mix(hash, (ulong)table.Count);
        foreach (var (name, variable) in table)
        {
            hash = Mix(hash, name);
            hash = Mix(hash, (ulong)variable.type);
            hash = variable.type switch
            {
                Variables.VariableType.String => variable.valueString is null ? Mix(hash, ulong.MaxValue) : Mix(hash, variable.valueString),
                Variables.VariableType.Bool => Mix(hash, variable.valueBool ? 1UL : 0UL),
                _ => Mix(hash, (ulong)(uint)variable.valueInt),
            };
        }

        return hash;
    }

    // A word at a time: the guard hashes the variables at every passage that goes on at once, so a
    // byte-wise hash would cost the explorer as much as the rest of its walk.
    private static ulong Mix(ulong hash, string text)
    {
        hash = Mix(hash, (ulong)text.Length);
        var chars = text.AsSpan();
        var words = MemoryMarshal.Cast<char, ulong>(chars);
        foreach (var word in words)
        {
            hash = Mix(hash, word);
        }

        for (var i = words.Length * 4; i < chars.Length; i++)
        {
            hash = Mix(hash, chars[i]);
        }

        return hash;
    }

    private static ulong Mix(ulong hash, ulong value)
    {
        hash = (hash ^ value) * Multiplier;
        return hash ^ (hash >> 32);
    }
}
