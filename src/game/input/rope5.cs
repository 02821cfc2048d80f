namespace Qirtaly.Input;

/// <summary>Segment 5 of the connection path.</summary>
public sealed class rope5 : rope
{
    protected override int Segment => 5;
}
