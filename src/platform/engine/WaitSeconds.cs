namespace Qirtaly.Platform.Engine;

/// <summary>Wait this many seconds of game time before the next step.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
