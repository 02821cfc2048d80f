namespace Qirtaly.Input;

/// <summary>Segment 3 of the connection path.</summary>
public sealed class rope3 : rope
{
    protected override int Segment => 3;
}
