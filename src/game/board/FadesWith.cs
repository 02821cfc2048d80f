using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>
/// A text that comes and goes with another (the Urdu line of a message with its English one): it shows
/// at full strength, as the other does, and then takes the other's alpha every frame.
/// </summary>
public sealed class FadesWith : Behaviour
{
    public Text? Source { get; set; }

    protected override void OnShown() => SetAlpha(1);

    protected override void OnFrame()
    {
        if (Source is not null)
            SetAlpha(Source.Color.A);
    }

    private void SetAlpha(float alpha)
    {
        if (SceneObject.GetComponent<Text>() is { } own)
            own.Color = own.Color with { A = alpha };
    }
}
