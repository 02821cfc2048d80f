namespace Qirtaly.Input;

/// <summary>Segment 4 of the connection path.</summary>
public sealed class rope4 : rope
{
    protected override int Segment => 4;
}
