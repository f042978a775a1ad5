using System.Runtime.CompilerServices;

namespace Storyloom;

/// <summary>Room on the stack for the first items of a list element while it is read.</summary>
[InlineArray(Length)]
internal struct FewItems<T>
{
    public const int Length = 8;

    private T _first;
}
