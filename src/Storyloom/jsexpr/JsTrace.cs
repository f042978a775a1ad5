namespace Storyloom.JsExpr;

/// <summary>
/// The tracer for nodes and machines made outside an evaluation, through their public
/// constructors: the default options' one. An evaluation hands its own tracer to everything it
/// makes, so its options hold whatever the defaults are.
/// </summary>
internal static class JsTrace
{
    /// <summary>Null when traces are off; callers skip building their texts then.</summary>
    public static JsTracer? Current => JsOptions.Default.UnscopedTracer;
}
