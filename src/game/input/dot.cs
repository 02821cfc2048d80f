using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Input;

/// <summary>A dot of the connection path: it steps in front of the segments when it starts.</summary>
public sealed class dot : Behaviour
{
    protected override void OnStart()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, -1);
    }
}
