using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>A component the world draws, in hierarchy order.</summary>
public interface IDrawable
{
}

/// <summary>A component that can take the pointer; the front-most one under the pointer gets it.</summary>
internal interface IPointerTarget
{
    bool Contains(Vector2 canvasPoint);

    void PointerDown();

    void PointerUp(bool releasedOver);
}

/// <summary>The on-screen rectangle of an object: its transform's size and pivot, scaled and placed.</summary>
public readonly record struct CanvasRect(Vector2 Centre, Vector2 Size, float AngleDegrees)
{
    public float Left => Centre.X - Size.X / 2;
    public float Top => Centre.Y - Size.Y / 2;
    public float Right => Centre.X + Size.X / 2;
    public float Bottom => Centre.Y + Size.Y / 2;

    /// <summary>Whether a canvas point lies inside, taking the rectangle's turn into account.</summary>
    public bool Contains(Vector2 p)
    {
        var d = p - Centre;
        if (AngleDegrees != 0)
        {
            // Canvas y points down, so a counter-clockwise turn on screen is a clockwise one here.
            float a = AngleDegrees * MathF.PI / 180f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return MathF.Abs(d.X) <= MathF.Abs(Size.X) / 2 && MathF.Abs(d.Y) <= MathF.Abs(Size.Y) / 2;
    }

    public static CanvasRect Of(Transform t)
    {
        var scale = t.WorldScale;
        var size = new Vector2(t.Size.X * scale.X, t.Size.Y * scale.Y);
        float angle = t.AngleDegrees;
        // The centre sits away from the pivot by half the size, turned with the object.
        var offset = new Vector2((0.5f - t.Pivot.X) * size.X, (0.5f - t.Pivot.Y) * size.Y);
        if (angle != 0)
        {
            float a = angle * MathF.PI / 180f;
            offset = new Vector2(offset.X * MathF.Cos(a) - offset.Y * MathF.Sin(a), offset.X * MathF.Sin(a) + offset.Y * MathF.Cos(a));
        }
        var p = t.Position;
        var centre = new Vector2(p.X + offset.X + Camera.CanvasWidth / 2f, Camera.CanvasHeight / 2f - (p.Y + offset.Y));
        return new CanvasRect(centre, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)), angle);
    }
}

/// <summary>An image: a sprite (or a plain rectangle) in a colour, filling the object's rectangle.</summary>
public sealed class Image : Component, IDrawable, IPointerTarget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>How often the sprite's texture repeats across the image (the material's tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>When true the image takes pointer presses, so nothing behind it gets them.</summary>
    public bool BlocksPointer { get; set; }

    bool IPointerTarget.Contains(Vector2 canvasPoint) => BlocksPointer && CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown()
    {
    }

    void IPointerTarget.PointerUp(bool releasedOver)
    {
    }
}

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>A text, drawn code point by code point from left to right exactly as given, in the object's rectangle.</summary>
public sealed class Text : Component, IDrawable
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Centre;

    /// <summary>Extra space between lines, as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.25f;
}

/// <summary>
/// A button: a press and a release on the same button while it is interactable is a click.
/// Its rectangle is the object's; it draws nothing itself (give the object an image).
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    private bool pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>Runs on a click.</summary>
    public event Action? Clicked;

    /// <summary>True between a press and its release.</summary>
    public bool IsPressed => pressed;

    public int ClickCount { get; private set; }

    bool IPointerTarget.Contains(Vector2 canvasPoint) => CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown() => pressed = Interactable;

    void IPointerTarget.PointerUp(bool releasedOver)
    {
        bool click = pressed && releasedOver && Interactable;
        pressed = false;
        if (!click)
            return;
        ClickCount++;
        Clicked?.Invoke();
    }

    /// <summary>Clicks the button from code, as a press and release would.</summary>
    public void Click()
    {
        if (!Interactable)
            return;
        ClickCount++;
        Clicked?.Invoke();
    }

    private protected override void ResetAfterCopy()
    {
        pressed = false;
        ClickCount = 0;
        Clicked = null;
    }
}

/// <summary>An invisible area that reports pointer down and up; the up goes to the area that got the down,
/// wherever the pointer is released.</summary>
public sealed class PointerArea : Component, IPointerTarget
{
    public event Action? Down;

    public event Action? Up;

    bool IPointerTarget.Contains(Vector2 canvasPoint) => CanvasRect.Of(Transform).Contains(canvasPoint);

    void IPointerTarget.PointerDown() => Down?.Invoke();

    void IPointerTarget.PointerUp(bool releasedOver) => Up?.Invoke();

    private protected override void ResetAfterCopy()
    {
        Down = null;
        Up = null;
    }
}
