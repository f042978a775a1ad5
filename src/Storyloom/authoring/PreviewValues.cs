using Storyloom.JsExpr;
using Storyloom.Logic;

namespace Storyloom.Authoring;

/// <summary>The variable values of a preview: the author's chosen starting values, and the reader's values carried over a reload.</summary>
internal static class PreviewValues
{
    /// <summary>
    /// Gives declared variables the chosen values, as their starting values too (so a return to the
    /// first passage keeps them); null, or why not: a name no <c>global</c> or <c>local</c> declares,
    /// or a value its type cannot hold.
    /// </summary>
    public static string? Apply(Episode episode, IReadOnlyList<KeyValuePair<string, JsValue>> values)
    {
        if (values.Count == 0)
        {
            return null;
        }

        var env = new Dictionary<string, JsValue>(StringComparer.Ordinal);
        foreach (var (name, value) in values)
        {
            if (!episode.D_Global_Init.ContainsKey(name) && !episode.D_Local_Init.ContainsKey(name))
            {
                return $"the episode declares no variable {name}";
            }

            env[name] = value;
        }

        try
        {
            StoryVariables.FromJsValue(env, episode.D_Global_Init);
            StoryVariables.FromJsValue(env, episode.D_Local_Init);
        }
        catch (Exception ex) when (ex is JsInvalidConversionException or JsOverflowException)
        {
            return ex.Message;
        }

        StoryVariables.CopyVar(episode.D_Global_Init, episode.D_Global_Current);
        StoryVariables.CopyVar(episode.D_Local_Init, episode.D_Local_Current);
        return null;
    }

    /// <summary>Each variable of <paramref name="to"/> that <paramref name="from"/> holds under the same name and type takes its value.</summary>
    public static void Carry(OrderedDictionary<string, Var> from, OrderedDictionary<string, Var> to)
    {
        foreach (var (name, variable) in to)
        {
            if (from.TryGetValue(name, out var old) && old.type == variable.type)
            {
                variable.valueInt = old.valueInt;
                variable.valueBool = old.valueBool;
                variable.valueString = old.valueString;
            }
        }
    }
}
