namespace Storyloom.Flow;

/// <summary>
/// A 64-bit fingerprint of an episode's current variables (names, types and values, in order), so
/// that the stepper can tell a state it has seen before without keeping a copy of every one.
/// </summary>
internal static class StoryStateHash
{
    private const ulong Offset = 14695981039346656037;
    private const ulong Prime = 1099511628211;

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

    private static ulong Mix(ulong hash, string text)
    {
        hash = Mix(hash, (ulong)text.Length);
        foreach (var c in text)
        {
            hash = (hash ^ c) * Prime;
        }

        return hash;
    }

    private static ulong Mix(ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return hash;
    }
}
