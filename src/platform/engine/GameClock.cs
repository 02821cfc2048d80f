namespace Qirtaly.Platform.Engine;

/// <summary>Frame time, game time and the time scale. Game time stands still at time scale 0.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Seconds of game time this frame: the frame's real length times the time scale.</summary>
    public float Delta { get; private set; }

    /// <summary>The real length of this frame in seconds, whatever the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game time in seconds since the world started.</summary>
    public double Now { get; private set; }

    /// <summary>Real time in seconds since the world started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public long Frame { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds))
            realSeconds = 0;
        Frame++;
        UnscaledDelta = realSeconds;
        UnscaledNow += realSeconds;
        Delta = realSeconds * timeScale;
        Now += Delta;
    }
}
