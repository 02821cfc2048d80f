namespace Qirtaly.Input;

/// <summary>Segment 1 of the connection path.</summary>
public sealed class rope1 : rope
{
    protected override int Segment => 1;
}
