using System.Numerics;

namespace Qirtaly.Platform.UI;

/// <summary>A component that can take the pointer; the front-most one under the pointer gets it.</summary>
internal interface IPointerTarget
{
    bool Contains(Vector2 canvasPoint);

    void PointerDown();

    void PointerUp(bool releasedOver);

    /// <summary>The press turned into a drag of a scrolling area: no click comes of it.</summary>
    void PointerCancel()
    {
    }
}
