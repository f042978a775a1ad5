namespace Storyloom.JsExpr;

/// <summary>
/// The tracer in effect on this thread: the evaluation's own while one runs, else the default
/// options' tracer. Nodes and the machine write through it, so their public constructors keep
/// the shapes the language defines and still honour each evaluation's options.
/// </summary>
internal static class JsTrace
{
    [ThreadStatic]
    private static JsTracer? t_tracer;

    [ThreadStatic]
    private static bool t_scoped;

    /// <summary>Null when traces are off; callers skip building their texts then.</summary>
    public static JsTracer? Current => t_scoped ? t_tracer : JsOptions.Default.UnscopedTracer;

    /// <summary>Whether an evaluation (or a parse) on this thread has made its own tracer current.</summary>
    public static bool IsScoped => t_scoped;

    /// <summary>Makes <paramref name="tracer"/> (null: no traces) current until the scope is disposed, which flushes it.</summary>
    public static Scope Enter(JsTracer? tracer)
    {
        var scope = new Scope(t_tracer, t_scoped, tracer);
        t_tracer = tracer;
        t_scoped = true;
        return scope;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly JsTracer? _previous;
        private readonly bool _previousScoped;
        private readonly JsTracer? _tracer;

        internal Scope(JsTracer? previous, bool previousScoped, JsTracer? tracer)
        {
            _previous = previous;
            _previousScoped = previousScoped;
            _tracer = tracer;
        }

        public void Dispose()
        {
            t_tracer = _previous;
            t_scoped = _previousScoped;
            _tracer?.Flush();
        }
    }
}
