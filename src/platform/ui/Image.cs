using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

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
