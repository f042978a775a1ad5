using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

/// <summary>Function values for the corpus; each follows the call protocol and pushes one result, except Mute.</summary>
public static class Functions
{
    /// <summary>Pushes the arguments as it received them: element 0 is the last argument written.</summary>
    public static readonly Action<JsVm, JsValue[]> Args = (vm, args) => vm.Push(new JsValue(args));

    public static readonly Action<JsVm, JsValue[]> Sum = (vm, args) => vm.Push(new JsValue(args.Sum(a => a.ToNumber())));

    /// <summary>Pushes a function that adds its one argument to this one's.</summary>
    public static readonly Action<JsVm, JsValue[]> Adder = (vm, args) =>
    {
        var first = args[0].ToNumber();
        vm.Push(new JsValue((inner, more) => inner.Push(new JsValue(first + more[0].ToNumber()))));
    };

    /// <summary>Pushes an array holding its argument twice.</summary>
    public static readonly Action<JsVm, JsValue[]> Pair = (vm, args) => vm.Push(new JsValue([args[0], args[0]]));

    /// <summary>Breaks the protocol: pushes nothing.</summary>
    public static readonly Action<JsVm, JsValue[]> Mute = (_, _) => { };
}
