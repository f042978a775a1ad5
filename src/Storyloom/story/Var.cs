namespace Storyloom;

/// <summary>
/// A typed story variable; <see cref="type"/> says which of the three value fields is meaningful.
/// State: when adding a field, update the table copy of the variables logic and the serialisation.
/// </summary>
public sealed class Var
{
    /// <summary>An empty variable, filled when it is read back from a save file.</summary>
    public Var()
    {
    }

    public Var(string _name, string? _value)
    {
        name = _name;
        type = Variables.VariableType.String;
        valueString = _value;
    }

    public Var(string _name, int _value)
    {
        name = _name;
        type = Variables.VariableType.Int;
        valueInt = _value;
    }

    public Var(string _name, bool _value)
    {
        name = _name;
        type = Variables.VariableType.Bool;
        valueBool = _value;
    }

    /// <summary>The variable's name, the same as its key in the table that holds it.</summary>
    public string name { get; set; } = "";

    public Variables.VariableType type { get; set; }

    /// <summary>Value of a String variable; absent (null) when an evaluation stored nothing in it.</summary>
    public string? valueString { get; set; } = "";

    public int valueInt { get; set; }

    public bool valueBool { get; set; }
}
