namespace Storyloom.Flow;

/// <summary>One story variable as a value: its name, its type and the value of that type.</summary>
public readonly record struct VariableValue(string Name, Variables.VariableType Type, int Int, bool Bool, string? Text)
{
    public static VariableValue Of(Var variable) =>
        new(variable.name, variable.type, variable.valueInt, variable.valueBool, variable.valueString);

    /// <summary>Whether <paramref name="variable"/> holds this value under this name.</summary>
    public bool Matches(Var variable) =>
        ReferenceEquals(Name, variable.name) || Name == variable.name
            ? Type == variable.type && Int == variable.valueInt && Bool == variable.valueBool && string.Equals(Text, variable.valueString, StringComparison.Ordinal)
            : false;

    public void WriteTo(Var variable)
    {
        variable.name = Name;
        variable.type = Type;
        variable.valueInt = Int;
        variable.valueBool = Bool;
        variable.valueString = Text;
    }

    public Var ToVar()
    {
        var variable = new Var();
        WriteTo(variable);
        return variable;
    }
}
