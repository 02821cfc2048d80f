using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>
/// A bonus word found for the first time flies from the preview to the bonus-words button, shrinking
/// as it goes; the button pulses when it lands, and only then counts it. A bonus word found again
/// makes the button pulse at once.
/// </summary>
public sealed class BonusFlight : Behaviour
{
    public const float Seconds = 0.7f;

    public static BonusFlight? instance
    {
        get => Registered<BonusFlight>.Value;
        set => Registered<BonusFlight>.Value = value;
    }

    private int seen;
    private float t = -1;

    /// <summary>The flying word: a child that is shown only while it flies.</summary>
    public Text? Word { get; set; }

    /// <summary>Where the word sets off (the preview), wherever the layout puts it; it lands on <see cref="Button"/>.</summary>
    public SceneObject? From { get; set; }

    private Vector3 Start => From?.Transform.Position ?? Vector3.Zero;

    private Vector3 End => Button?.Transform.Position ?? Vector3.Zero;

    /// <summary>The bonus-words button's pulse.</summary>
    public Pulse? Button { get; set; }

    /// <summary>A word is on its way and not counted yet.</summary>
    public bool InFlight => t >= 0;

    protected override void OnCreate() => instance = this;

    protected override void OnFrame()
    {
        if (CharObject.instance is { } board && board.LastAnswer.Number != seen)
        {
            seen = board.LastAnswer.Number;
            if (board.LastAnswer.Kind == AnswerKind.NewBonusWord)
                Fly(board.LastAnswer.Word);
            else if (board.LastAnswer.Kind == AnswerKind.BonusWordAgain)
                Button?.Play();
        }
        if (t < 0 || Word is null)
            return;
        t += Time.Delta;
        float p = MathF.Min(1, t / Seconds);
        float ease = p * p * (3 - 2 * p);
        // Up in a small arc, then down onto the button.
        Word.Transform.Position = Vector3.Lerp(Start, End, ease) + new Vector3(0, MathF.Sin(p * MathF.PI) * 60, 0);
        float s = 1 - 0.6f * ease;
        Word.Transform.LocalScale = new Vector3(s, s, 1);
        if (p >= 1)
        {
            t = -1;
            Word.SceneObject.SetActive(false);
            Button?.Play();
        }
    }

    private void Fly(string word)
    {
        if (Word is null)
            return;
        Word.Value = ArabicShaper.Shape(word);
        Word.Transform.Position = Start;
        Word.Transform.LocalScale = Vector3.One;
        Word.SceneObject.SetActive(true);
        t = 0;
    }
}
