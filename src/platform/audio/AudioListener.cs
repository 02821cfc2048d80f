using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.Audio;

/// <summary>An ear in the scene. Sound is heard while at least one listener is enabled (or the scene has none).</summary>
public sealed class AudioListener : Component
{
    public bool Enabled { get; set; } = true;
}
