namespace Storyloom.JsExpr;

/// <summary>
/// How evaluations write their traces (the "Evaluate: " line, each node built and each node
/// walked). The story screens keep the default: traces on, to standard output. Tools and
/// benchmarks turn them off; tests hand in their own writer.
/// </summary>
public sealed class JsOptions
{
    private JsTracer? _unscopedTracer;
    private JsTracer? _spareTracer;

    /// <summary>The options of a parser made without options, and of nodes built outside any evaluation.</summary>
    public static JsOptions Default { get; } = new();

    /// <summary>Traces off.</summary>
    public static JsOptions Quiet { get; } = new() { Trace = false };

    public bool Trace { get; init; } = true;

    /// <summary>Where the trace lines go; null for the process's standard output.</summary>
    public TextWriter? TraceWriter { get; init; }

    /// <summary>A tracer for one evaluation, flushed when it ends; null when traces are off.</summary>
    internal JsTracer? CreateTracer() =>
        !Trace ? null : Interlocked.Exchange(ref _spareTracer, null) ?? new JsTracer(TraceWriter ?? JsStandardOutput.Writer, flushEachLine: false);

    /// <summary>
    /// Takes back an evaluation's tracer once it is flushed, for the next evaluation to use instead
    /// of making one: it holds nothing of the evaluation that used it, and only one evaluation takes it.
    /// </summary>
    internal void Recycle(JsTracer? tracer)
    {
        if (tracer is not null)
        {
            tracer.Reset();
            Volatile.Write(ref _spareTracer, tracer);
        }
    }

    /// <summary>The tracer for work outside an evaluation, which has no end to flush at, so it flushes every line.</summary>
    internal JsTracer? UnscopedTracer =>
        Trace ? _unscopedTracer ??= new JsTracer(TraceWriter ?? JsStandardOutput.Writer, flushEachLine: true) : null;
}
