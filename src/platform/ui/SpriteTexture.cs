/*
 * Pairs a pixel size with its RGBA bytes, checked against each other once, at construction.
 */
namespace Qirtaly.Platform.UI;

/// <summary>Pixels of a small texture, made by code at start-up.</summary>
public sealed class SpriteTexture
{
    public SpriteTexture(int width, int height, byte[] rgba)
    {
        // Four bytes per pixel: a 4×4 texture takes exactly 64.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}×{height} texture needs {width * height * 4} bytes, not {rgba.Length}.");
        Width = width;
        Height = height;
        // The caller's array is kept, not copied, so later writes to it show here.
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
