using System.Collections;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>A decorative light: it turns slowly clockwise and fades in and out for as long as it is shown.</summary>
public sealed class lightanim : Behaviour
{
    /// <summary>Degrees turned per second of game time; negative is clockwise on screen.</summary>
    public const float DegreesPerSecond = -45f;

    public Image? img;

    protected override void OnStart()
    {
        img = SceneObject.Get<Image>();
        StartSequence(FadeTextToFullAlpha(3, img));
    }

    protected override void OnFrame()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.Delta * DegreesPerSecond * MathF.PI / 180f);
    }

    public IEnumerator FadeTextToFullAlpha(float t, Image i)
    {
        i.Color = i.Color with { A = 0 };
        while (i.Color.A < 0.5f)
        {
            i.Color = i.Color with { A = i.Color.A + Time.Delta / t };
            yield return null;
        }
        StartSequence(FadeTextToZeroAlpha(10, img!));
    }

    public IEnumerator FadeTextToZeroAlpha(float t, Image i)
    {
        i.Color = i.Color with { A = 0.5f };
        while (i.Color.A > 0)
        {
            i.Color = i.Color with { A = i.Color.A - Time.Delta / t };
            yield return null;
        }
        StartSequence(FadeTextToFullAlpha(5, img!));
    }
}
