using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>
/// The preview's answer to the word it shows once the board has checked it: a wrong word shakes,
/// turns red and fades away, with a soft sound of its own; a new bonus word leaves the preview, as it
/// flies to its button. The next letter brings the preview back in its own colour and place.
/// </summary>
public sealed class PreviewLook : Behaviour
{
    public const float ShakeSeconds = 0.45f;
    public const float FadeSeconds = 0.9f;

    /// <summary>Canvas pixels the preview swings each way at the start of a shake.</summary>
    public const float ShakeWidth = 14f;

    private Text? text;
    private Vector3 rest;
    private Color colour;
    private int seen;
    private float t = -1;
    private string? answered;

    /// <summary>The sound of a wrong word.</summary>
    public AudioSource? WrongSound { get; set; }

    /// <summary>The colour a wrong word turns to.</summary>
    public Color Wrong { get; set; } = Color.White;

    protected override void OnCreate()
    {
        text = SceneObject.Get<Text>();
        rest = Transform.LocalPosition;
        colour = text.Color;
    }

    protected override void OnFrame()
    {
        if (text is null || CharObject.instance is not { } board)
            return;
        if (board.LastAnswer.Number != seen)
        {
            seen = board.LastAnswer.Number;
            if (board.LastAnswer.Kind == AnswerKind.Wrong)
            {
                answered = text.Value;
                t = 0;
                WrongSound?.Play();
            }
            else if (board.LastAnswer.Kind == AnswerKind.NewBonusWord)
            {
                answered = text.Value;
                t = -1;
                Transform.LocalPosition = rest;
                text.Color = colour with { A = 0 };
            }
        }
        if (answered is not null && text.Value != answered)
        {
            answered = null;
            t = -1;
            Transform.LocalPosition = rest;
            text.Color = colour;
        }
        if (t < 0)
            return;
        t += Time.Delta;
        float shake = MathF.Max(0, 1 - t / ShakeSeconds);
        Transform.LocalPosition = rest + new Vector3(MathF.Sin(t * 52) * ShakeWidth * shake, 0, 0);
        float red = MathF.Min(1, t / 0.15f);
        float alpha = t <= ShakeSeconds ? 1 : MathF.Max(0, 1 - (t - ShakeSeconds) / (FadeSeconds - ShakeSeconds));
        text.Color = Color.Lerp(colour, Wrong, red) with { A = alpha };
        if (t >= FadeSeconds)
        {
            t = -1;
            Transform.LocalPosition = rest;
        }
    }
}
