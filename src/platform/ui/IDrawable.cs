namespace Qirtaly.Platform.UI;

/// <summary>A component the world draws, in hierarchy order.</summary>
public interface IDrawable
{
}
