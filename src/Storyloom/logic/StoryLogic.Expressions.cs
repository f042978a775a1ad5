using System.Text.RegularExpressions;
using Storyloom.Engine.Logging;
using Storyloom.JsExpr;

namespace Storyloom.Logic;

public sealed partial class StoryLogic
{
    /// <summary>What <see cref="ResolveCondition"/> gives when no branch holds: a target no passage has.</summary>
    public const string NoBranchTarget = "Error";

    /// <summary>
    /// Evaluates an expression against the episode's variables (a local hides a global of
    /// the same name) and writes the variables back, whether or not the evaluation failed. Nothing
    /// is thrown: an error is logged and gives false (boolean) or null (object).
    /// </summary>
    /// <typeparam name="T">bool for conditions and locks, object for assignments and interpolations.</typeparam>
    public T EvalExpression<T>(Episode episode, string _condition)
    {
        Log.Info("Evaluate: " + _condition);
        var parser = expressionOptions is null ? new JsGrammarParser() : new JsGrammarParser(expressionOptions);
        var env = new Dictionary<string, JsValue>(episode.D_Global_Current.Count + episode.D_Local_Current.Count, StringComparer.Ordinal);
        StoryVariables.ToJsValue(env, episode.D_Global_Current);
        StoryVariables.ToJsValue(env, episode.D_Local_Current);

        var result = default(T)!;
        try
        {
            result = parser.Evaluate<T>(_condition, env);
        }
        catch (Exception e)
        {
            // No expression ever stops the story.
            Log.Error(e.Message);
        }

        try
        {
            StoryVariables.FromJsValue(env, episode.D_Global_Current);
            StoryVariables.FromJsValue(env, episode.D_Local_Current);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }

        return result;
    }

    /// <summary>
    /// The first branch that has no expression or whose expression holds: its target and index.
    /// Later branches are not evaluated; with none, the target is "Error" and the index 0.
    /// </summary>
    public (string target, int index) ResolveCondition(Episode episode, IReadOnlyList<Condition> _conditions)
    {
        for (var i = 0; i < _conditions.Count; i++)
        {
            var branch = _conditions[i];
            if (string.IsNullOrEmpty(branch.expression) || EvalExpression<bool>(episode, branch.expression))
            {
                return (branch.target, i);
            }
        }

        return (NoBranchTarget, 0);
    }

    /// <summary>Whether every unlock condition of the choice holds, evaluated in order up to the first that does not.</summary>
    public bool IsChoiceUnlocked(Episode episode, Choice choice)
    {
        foreach (var condition in choice.conditions)
        {
            if (!EvalExpression<bool>(episode, condition.expression ?? ""))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Replaces each <c>${{ … }}</c> of a text by the value of the expression inside. A match runs
    /// from the first <c>${{</c> of a line to the last <c>}}</c> of the same line. One whose evaluation
    /// fails or gives no value becomes the empty text (the error is in the log).
    /// </summary>
    public string InterpolateExpression(Episode episode, string s)
    {
        if (!s.Contains("${{", StringComparison.Ordinal))
        {
            return s;
        }

        return Interpolation().Replace(s, match =>
        {
            var expression = match.ValueSpan[3..^2].ToString();
            return JsValue.FromPlain(EvalExpression<object>(episode, expression)).ToText();
        });
    }

    /// <summary>The interpolation pattern, shared with the author tools so they see the matches the reader sees.</summary>
    [GeneratedRegex(@"\$\{\{.*\}\}", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    internal static partial Regex Interpolation();
}
