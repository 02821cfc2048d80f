using System.Numerics;

namespace Qirtaly.Platform.Engine;

/// <summary>
/// The orthographic camera: it sits at z = −10 and looks along +z; one world unit is one canvas pixel
/// and the canvas centre is the world origin.
/// </summary>
public sealed class Camera
{
    /// <summary>The canvas's size in canvas pixels, as the world's shape has it.</summary>
    public Vector2 CanvasSize { get; internal set; } = CanvasShape.PortraitDesign;

    public Vector3 Position { get; } = new(0, 0, -10);

    /// <summary>The world point under a screen point (canvas pixels) at a depth in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth) =>
        new(screen.X - CanvasSize.X / 2f, CanvasSize.Y / 2f - screen.Y, Position.Z + depth);

    public Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(new Vector2(screen.X, screen.Y), screen.Z);

    /// <summary>The screen point (canvas pixels) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world) => new(world.X + CanvasSize.X / 2f, CanvasSize.Y / 2f - world.Y);
}
