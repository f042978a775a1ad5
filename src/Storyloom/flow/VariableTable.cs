namespace Storyloom.Flow;

/// <summary>
/// An immutable copy of one variable table, in its order. Snapshots taken while a table does not
/// change share one copy, so a snapshot at every choice costs a table only where a value moved.
/// </summary>
public sealed class VariableTable
{
    public static readonly VariableTable Empty = new([]);

    private readonly VariableValue[] _values;

    public VariableTable(VariableValue[] values) => _values = values;

    public IReadOnlyList<VariableValue> Values => _values;

    /// <summary>The table as it is now: <paramref name="last"/> itself when nothing in it changed.</summary>
    public static VariableTable Capture(OrderedDictionary<string, Var> table, VariableTable? last)
    {
        if (last is not null && last.Matches(table))
        {
            return last;
        }

        if (table.Count == 0)
        {
            return Empty;
        }

        var values = new VariableValue[table.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var (name, variable) = table.GetAt(i);
            values[i] = VariableValue.Of(variable) with { Name = name };
        }

        return new VariableTable(values);
    }

    /// <summary>Puts the values back into <paramref name="table"/>, reusing its variables when it holds the same names in the same order.</summary>
    public void RestoreInto(OrderedDictionary<string, Var> table)
    {
        if (SameNames(table))
        {
            for (var i = 0; i < _values.Length; i++)
            {
                _values[i].WriteTo(table.GetAt(i).Value);
            }

            return;
        }

        table.Clear();
        foreach (var value in _values)
        {
            table.Add(value.Name, value.ToVar());
        }
    }

    private bool Matches(OrderedDictionary<string, Var> table)
    {
        if (table.Count != _values.Length)
        {
            return false;
        }

        for (var i = 0; i < _values.Length; i++)
        {
            if (!_values[i].Matches(table.GetAt(i).Value))
            {
                return false;
            }
        }

        return true;
    }

    private bool SameNames(OrderedDictionary<string, Var> table)
    {
        if (table.Count != _values.Length)
        {
            return false;
        }

        for (var i = 0; i < _values.Length; i++)
        {
            var (key, variable) = table.GetAt(i);
            if (key != _values[i].Name || variable.name != _values[i].Name)
            {
                return false;
            }
        }

        return true;
    }
}
