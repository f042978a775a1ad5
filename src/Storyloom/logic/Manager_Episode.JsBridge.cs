using Storyloom.JsExpr;

namespace Storyloom;

public partial class Manager_Episode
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

            var plain = value.Unbox();
            switch (variable.type)
            {
                case Variables.VariableType.String when plain is string or null:
                    variable.valueString = (string?)plain;
                    break;
                case Variables.VariableType.Bool when plain is bool flag:
                    variable.valueBool = flag;
                    break;
                case Variables.VariableType.Int when plain is decimal number:
                    // Rounds halves to the even neighbour; out of range is an overflow.
                    variable.valueInt = JsNumber.ToInt32(number);
                    break;
                default:
                    throw new JsInvalidConversionException($"Cannot store {value.Describe()} in the {TypeWord(variable.type)} variable \"{variable.name}\".");
            }
        }
    }

    private static string TypeWord(Variables.VariableType type) => type switch
    {
        Variables.VariableType.Int => "integer",
        Variables.VariableType.Bool => "boolean",
        _ => "text",
    };
}
