using Storyloom.JsExpr;

namespace Storyloom.Logic;

/// <summary>
/// The operations on variable tables: deep copies, and the conversion to and from the expression
/// language's variable table around each evaluation.
/// </summary>
public static class StoryVariables
{
    /// <summary>Puts a value for each variable of <paramref name="env"/> into <paramref name="jsEnv"/>, under the variable's name, replacing any there.</summary>
    public static void ToJsValue(IDictionary<string, JsValue> jsEnv, OrderedDictionary<string, Var> env)
    {
        foreach (var variable in env.Values)
        {
            jsEnv[variable.name] = variable.type switch
            {
                Variables.VariableType.Int => new JsValue((decimal)variable.valueInt),
                Variables.VariableType.Bool => new JsValue(variable.valueBool),
                _ => new JsValue(variable.valueString),
            };
        }
    }

    /// <summary>
    /// Writes the values of <paramref name="jsEnv"/> back into the variables of <paramref name="env"/>
    /// of the same names, each by its declared type. The first value a variable cannot take stops
    /// the write-back: the variables before it hold their new values, the others their old ones.
    /// </summary>
    /// <exception cref="JsInvalidConversionException">A value of a kind the variable's type cannot hold.</exception>
    /// <exception cref="JsOverflowException">A number outside the 32-bit range for an integer variable.</exception>
    public static void FromJsValue(IDictionary<string, JsValue> jsEnv, OrderedDictionary<string, Var> env)
    {
        foreach (var variable in env.Values)
        {
            if (!jsEnv.TryGetValue(variable.name, out var value))
            {
                continue;
            }

            Store(variable, value);
        }
    }

    /// <summary>Writes one value into a variable by its declared type (see <see cref="FromJsValue"/>).</summary>
    /// <exception cref="JsInvalidConversionException">A value of a kind the variable's type cannot hold.</exception>
    /// <exception cref="JsOverflowException">A number outside the 32-bit range for an integer variable.</exception>
    internal static void Store(Var variable, JsValue value)
    {
        // The kinds read as Unbox would give them, without boxing a number or a flag per variable.
        var kind = value.Kind;
        switch (variable.type)
        {
            case Variables.VariableType.String when kind is JsValueKind.Text or JsValueKind.Empty:
                variable.valueString = value.TextPart;
                break;
            case Variables.VariableType.Bool when kind is JsValueKind.Boolean:
                variable.valueBool = value.BooleanPart!.Value;
                break;
            case Variables.VariableType.Int when kind is JsValueKind.Number:
                // Rounds halves to the even neighbour; out of range is an overflow.
                variable.valueInt = JsNumber.ToInt32(value.NumberPart!.Value);
                break;
            default:
                throw new JsInvalidConversionException($"Cannot store {value.Describe()} in the {TypeWord(variable.type)} variable \"{variable.name}\".");
        }
    }

    /// <summary>Makes <paramref name="_copy"/> a deep copy of <paramref name="_source"/>: new variables, same names, types and values.</summary>
    public static void CopyVar(OrderedDictionary<string, Var> _source, OrderedDictionary<string, Var> _copy)
    {
        _copy.Clear();
        foreach (var (key, variable) in _source)
        {
            _copy.Add(key, CopyOf(variable));
        }
    }

    /// <summary>A new table of the declared variables at their defaults: 0, false or the empty text.</summary>
    /// <exception cref="ArgumentException">A name is declared twice.</exception>
    public static OrderedDictionary<string, Var> Declare(IReadOnlyList<VariableDeclaration> declarations)
    {
        var table = new OrderedDictionary<string, Var>(declarations.Count, StringComparer.Ordinal);
        foreach (var (name, type) in declarations)
        {
            var variable = type switch
            {
                Variables.VariableType.Int => new Var(name, 0),
                Variables.VariableType.Bool => new Var(name, false),
                _ => new Var(name, ""),
            };
            if (!table.TryAdd(name, variable))
            {
                throw new ArgumentException($"The variable \"{name}\" is declared twice.", nameof(declarations));
            }
        }

        return table;
    }

    // The value of the variable's own type only; the other two fields stay at their defaults.
    internal static Var CopyOf(Var variable) => variable.type switch
    {
        Variables.VariableType.Int => new Var(variable.name, variable.valueInt),
        Variables.VariableType.Bool => new Var(variable.name, variable.valueBool),
        _ => new Var(variable.name, variable.valueString),
    };

    private static string TypeWord(Variables.VariableType type) => type switch
    {
        Variables.VariableType.Int => "integer",
        Variables.VariableType.Bool => "boolean",
        _ => "text",
    };
}
