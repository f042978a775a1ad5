using System.Numerics;
using Storyloom.Engine.Hosting;

namespace Storyloom.Authoring;

/// <summary>A driver's finger on the headless host.</summary>
internal sealed class HeadlessDriverInput(HeadlessHost host) : IDriverInput
{
    public void Press(Vector2 position) => host.TouchDown(position);

    public void Release() => host.TouchUp();
}
