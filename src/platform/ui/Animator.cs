using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// Slides its object: in from <see cref="SlideFrom"/> each time the object is shown, and out to
/// <see cref="SlideTo"/> when the trigger "slideverse" is set. Runs on game time. Other trigger names
/// are remembered but do nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string SlideOutTrigger = "slideverse";

    private Vector3 rest;
    private bool restKnown;
    private Vector3 from;
    private Vector3 to;
    private float progress = 1f;
    private float waitLeft;

    /// <summary>Offset, from the rest position, at which the slide-in starts: in canvas pixels, or in canvas widths and heights when <see cref="InCanvases"/>.</summary>
    public Vector2 SlideFrom { get; set; } = new(1, 0);

    /// <summary>Offset, from the rest position, at which the slide-out ends: in canvas pixels, or in canvas widths and heights when <see cref="InCanvases"/>.</summary>
    public Vector2 SlideTo { get; set; } = new(-1, 0);

    /// <summary>Whether the slides are measured in canvases (1 is one canvas width or height, whatever the canvas's shape) rather than pixels.</summary>
    public bool InCanvases { get; set; } = true;

    private Vector3 Offset(Vector2 slide) => new(InCanvases ? slide * World.Canvas.Size : slide, 0);

    public float Duration { get; set; } = 0.35f;

    /// <summary>Seconds a slide waits at its start before it moves, so that pieces of one screen can follow each other.</summary>
    public float Delay { get; set; }

    /// <summary>Whether showing the object plays the slide-in.</summary>
    public bool SlideInOnShow { get; set; } = true;

    /// <summary>The triggers set so far, in order.</summary>
    public List<string> TriggersSet { get; private set; } = [];

    public bool IsSliding => progress < 1f;

    /// <summary>Not sliding, and where the object rests (its place before any slide).</summary>
    public bool IsAtRest => progress >= 1f && (!restKnown || Transform.LocalPosition == rest);

    public void SetTrigger(string name)
    {
        TriggersSet.Add(name);
        if (name != SlideOutTrigger)
            return;
        RememberRest();
        from = Transform.LocalPosition;
        to = rest + Offset(SlideTo);
        progress = 0f;
        waitLeft = Delay;
    }

    /// <summary>
    /// Slides back to the rest position from wherever the object is, as when a panel that is sliding
    /// out is shown again; nothing moves when it is at rest already.
    /// </summary>
    public void SlideBack()
    {
        RememberRest();
        if (Transform.LocalPosition == rest && progress >= 1f)
            return;
        from = Transform.LocalPosition;
        to = rest;
        progress = 0f;
        waitLeft = 0f;
    }

    protected override void OnShown()
    {
        RememberRest();
        if (!SlideInOnShow)
        {
            Transform.LocalPosition = rest;
            progress = 1f;
            return;
        }
        from = rest + Offset(SlideFrom);
        to = rest;
        progress = 0f;
        waitLeft = Delay;
        Transform.LocalPosition = from;
    }

    protected override void OnFrame()
    {
        if (progress >= 1f)
            return;
        if (waitLeft > 0)
        {
            waitLeft -= Time.Delta;
            return;
        }
        progress = Duration <= 0 ? 1f : MathF.Min(1f, progress + Time.Delta / Duration);
        // Ease out: quick at first, settling gently.
        float t = 1f - (1f - progress) * (1f - progress);
        Transform.LocalPosition = Vector3.Lerp(from, to, t);
    }

    /// <summary>The object was moved (the canvas changed shape): its rest and the slide under way move with it.</summary>
    internal void Shift(Vector3 delta)
    {
        if (!restKnown)
            return;
        rest += delta;
        from += delta;
        to += delta;
    }

    private void RememberRest()
    {
        if (restKnown)
            return;
        rest = Transform.LocalPosition;
        restKnown = true;
    }

    protected override void OnCopied() => TriggersSet = [];
}
