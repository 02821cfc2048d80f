using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Engine;

// The canvas's shape, which the host gives, and the placements that move objects when it changes.
public sealed partial class World
{
    private readonly List<Placement> placements = [];
    private bool canvasChanged;

    /// <summary>The canvas the scenes are drawn on; a host sets it from its window before each frame.</summary>
    public CanvasShape Canvas { get; private set; } = CanvasShape.Portrait;

    /// <summary>Raised, at the start of the frame that first sees a new canvas, once every placed object stands where the new canvas puts it.</summary>
    public event Action<CanvasShape>? CanvasChanged;

    /// <summary>Gives the canvas a new shape: the objects move to it at the start of the next frame.</summary>
    public void SetCanvas(CanvasShape shape)
    {
        if (shape == Canvas)
            return;
        Canvas = shape;
        Camera.CanvasSize = shape.Size;
        canvasChanged = true;
    }

    private void PlacementAdded(Placement placement)
    {
        placement.Attached();
        placements.Add(placement);
        if (Canvas != CanvasShape.Portrait)
            placement.Apply(Canvas);
    }

    /// <summary>Moves every placed object to the canvas that was set, when it changed since the last frame.</summary>
    private void ApplyCanvas()
    {
        if (!canvasChanged)
            return;
        canvasChanged = false;
        placements.RemoveAll(static p => p.IsDestroyed || p.SceneObject.IsDestroyed);
        // A copy: a placement's own work may place more objects.
        foreach (var placement in placements.ToArray())
        {
            if (!placement.IsDestroyed && !placement.SceneObject.IsDestroyed && !placement.SceneObject.IsTemplate)
                placement.Apply(Canvas);
        }
        TransformChanges++;
        CanvasChanged?.Invoke(Canvas);
    }
}
