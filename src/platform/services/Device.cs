using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.Services;

/// <summary>Vibration, random numbers, links and ending the game.</summary>
public sealed class Device
{
    public const float ShakeSeconds = 0.25f;
    public const float ShakePixels = 8f;
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    private readonly World world;
    private readonly ILinkOpener links;
    private Random random;
    private float shakeLeft;

    internal Device(World world, ILinkOpener links, int? seed)
    {
        this.world = world;
        this.links = links;
        random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Vibrations asked for so far.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>On the desktop a vibration is a short shake of the view.</summary>
    public void Vibrate()
    {
        VibrationCount++;
        shakeLeft = ShakeSeconds;
    }

    /// <summary>How far the view is shaken this frame.</summary>
    public Vector2 ViewOffset
    {
        get
        {
            if (shakeLeft <= 0)
                return Vector2.Zero;
            float strength = shakeLeft / ShakeSeconds * ShakePixels;
            float phase = (float)world.Time.UnscaledNow * 70f;
            return new Vector2(MathF.Sin(phase) * strength, MathF.Cos(phase * 1.3f) * strength * 0.4f);
        }
    }

    /// <summary>A uniform random integer with min ≤ r &lt; max (min when max ≤ min).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>
    /// Raised when nothing on this machine can open a link that was asked for, with the link as it was given: at
    /// once when there is no opener, or in a later frame when the opener ends saying it could not open it.
    /// </summary>
    public event Action<string>? LinkNotOpened;

    /// <summary>
    /// Opens an http, https or mailto link; anything else is refused and logged. Returns whether it was handed
    /// to an opener; when there is none, <see cref="LinkNotOpened"/> is raised too. It never waits for the opener.
    /// </summary>
    public bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
        {
            world.Log.Warn($"refused to open link '{url}': only http, https and mailto links are opened");
            return false;
        }
        if (links.Open(uri))
            return true;
        LinkNotOpened?.Invoke(url);
        return false;
    }

    /// <summary>Ends the game after this frame.</summary>
    public void Quit() => world.QuitRequested = true;

    internal void EndFrame()
    {
        while (links.TakeFailed() is { } failed)
            LinkNotOpened?.Invoke(failed.OriginalString);
        if (shakeLeft > 0)
            shakeLeft -= world.Time.UnscaledDelta;
    }
}
