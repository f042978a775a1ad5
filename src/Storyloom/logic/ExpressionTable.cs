using Storyloom.JsExpr;

namespace Storyloom.Logic;

/// <summary>
/// The expression language's variable table for one story logic's evaluations, kept from one
/// evaluation to the next instead of being built afresh: the same names mapped to the same kinds of
/// values a new table would hold, loaded from the episode's variables before each evaluation and
/// written back after it. It is rebuilt whenever the episode's tables are not the ones it was
/// built from (another episode, a restored save, a variable added, replaced or renamed).
/// </summary>
internal sealed class ExpressionTable
{
    private readonly Dictionary<string, JsValue> _env = new(StringComparer.Ordinal);

    // Globals first, then locals, in table order: the order of the load and of the write-back.
    private readonly List<Entry> _entries = [];
    private OrderedDictionary<string, Var>? _globals;
    private OrderedDictionary<string, Var>? _locals;

    // Set while an evaluation holds the table; a second evaluation meanwhile takes a table of its own.
    private int _inUse;

    /// <summary>Takes the table for one evaluation, loaded from <paramref name="episode"/>; null when it is taken already.</summary>
    public Dictionary<string, JsValue>? Take(Episode episode)
    {
        if (Interlocked.Exchange(ref _inUse, 1) != 0)
        {
            return null;
        }

        if (Matches(episode))
        {
            foreach (var entry in _entries)
            {
                entry.Load();
            }
        }
        else
        {
            Rebuild(episode);
        }

        return _env;
    }

    /// <summary>
    /// Writes the values back into the variables, globals then locals, each from the value its name
    /// maps to (a local hides a global of its name, so that global takes the local's value, as from a
    /// new table). The first value a variable cannot take stops the write-back.
    /// </summary>
    /// <exception cref="JsInvalidConversionException">A value of a kind the variable's type cannot hold.</exception>
    /// <exception cref="JsOverflowException">A number outside the 32-bit range for an integer variable.</exception>
    public void WriteBack()
    {
        foreach (var entry in _entries)
        {
            // A value no assignment touched would be stored back as it was loaded: nothing to do.
            if (!entry.Untouched)
            {
                StoryVariables.Store(entry.Variable, entry.Mapped);
            }
        }
    }

    /// <summary>
    /// Gives the table back. With <paramref name="shared"/> its values may still be reached by the
    /// caller (an array result holds the table's own objects), so the next evaluation makes new ones.
    /// </summary>
    public void Release(bool shared)
    {
        if (shared)
        {
            _globals = null;
        }

        Volatile.Write(ref _inUse, 0);
    }

    private bool Matches(Episode episode)
    {
        var globals = episode.D_Global_Current;
        var locals = episode.D_Local_Current;
        if (!ReferenceEquals(globals, _globals) || !ReferenceEquals(locals, _locals)
            || globals.Count + locals.Count != _entries.Count)
        {
            return false;
        }

        for (var i = 0; i < _entries.Count; i++)
        {
            var variable = i < globals.Count ? globals.GetAt(i).Value : locals.GetAt(i - globals.Count).Value;
            var entry = _entries[i];
            if (!ReferenceEquals(variable, entry.Variable) || !string.Equals(variable.name, entry.Name, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(Episode episode)
    {
        _globals = episode.D_Global_Current;
        _locals = episode.D_Local_Current;
        _env.Clear();
        _entries.Clear();
        Add(_globals);
        Add(_locals);
        foreach (var entry in _entries)
        {
            entry.Mapped = _env[entry.Name];
        }
    }

    private void Add(OrderedDictionary<string, Var> table)
    {
        foreach (var variable in table.Values)
        {
            var entry = new Entry(variable);
            entry.Load();
            _env[entry.Name] = entry.Own;
            _entries.Add(entry);
        }
    }

    private sealed class Entry
    {
        private int _loadedWrites;

        public Entry(Var variable)
        {
            Variable = variable;
            Name = variable.name;
            Own = new JsValue();
            Mapped = Own;
        }

        public Var Variable { get; }

        public string Name { get; }

        /// <summary>The value loaded from the variable.</summary>
        public JsValue Own { get; }

        /// <summary>The value the variable's name maps to: its own, or a later variable's of the same name.</summary>
        public JsValue Mapped { get; set; }

        /// <summary>
        /// Whether the write-back would give the variable what it holds: its own value, not written
        /// since it was loaded, of a type it was loaded as (any other type fails its write-back).
        /// </summary>
        public bool Untouched => ReferenceEquals(Mapped, Own) && Own.Writes == _loadedWrites
            && Variable.type is Variables.VariableType.Int or Variables.VariableType.Bool or Variables.VariableType.String;

        public void Load()
        {
            switch (Variable.type)
            {
                case Variables.VariableType.Int:
                    Own.Box((decimal)Variable.valueInt);
                    break;
                case Variables.VariableType.Bool:
                    Own.Box(Variable.valueBool);
                    break;
                default:
                    Own.Box(Variable.valueString);
                    break;
            }

            _loadedWrites = Own.Writes;
        }
    }
}
