namespace Qirtaly.Input;

/// <summary>Segment 2 of the connection path.</summary>
public sealed class rope2 : rope
{
    protected override int Segment => 2;
}
