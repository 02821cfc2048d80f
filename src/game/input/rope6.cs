namespace Qirtaly.Input;

/// <summary>Segment 6 of the connection path.</summary>
public sealed class rope6 : rope
{
    protected override int Segment => 6;
}
