using System.Globalization;
using System.Numerics;
using Qirtaly.Input;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>Shows the chosen category's board root and the chosen level before any board starts.</summary>
public sealed class LevelActivation : Behaviour
{
    public SceneObject[] CategoryRoots { get; set; } = [];

    public Text? Title { get; set; }

    protected override void OnCreate()
    {
        int c = (int)LevelChoice.Category;
        var root = CategoryRoots[c];
        root.SetActive(true);
        int index = LevelChoice.Number - 1;
        if (index >= 0 && index < root.ChildCount)
            root.GetChild(index).SetActive(true);
        if (Title is not null)
            Title.Value = char.ToUpperInvariant(LevelChoice.Name(LevelChoice.Category)[0]) + LevelChoice.Name(LevelChoice.Category)[1..]
                + " · Level " + LevelChoice.Number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Lights a letter button while its letter is part of the word being swiped.</summary>
public sealed class LetterButtonLook : Behaviour
{
    private trigger? letter;

    public Image? Image { get; set; }

    protected override void OnCreate() => letter = SceneObject.GetComponent<trigger>();

    protected override void OnFrame()
    {
        if (Image is null || letter is null)
            return;
        Image.Color = letter.once ? Theme.Gold : Theme.Paper;
    }
}

/// <summary>Pops its object in: from small to a little too large to its size, each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    private float t = 1f;

    public float Duration { get; set; } = 0.3f;

    protected override void OnShown()
    {
        t = 0f;
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
    }

    protected override void OnFrame()
    {
        if (t >= 1f)
            return;
        t = MathF.Min(1f, t + Time.Delta / Duration);
        // A small overshoot before settling.
        float s = 1f + 0.25f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
        s = t < 1f ? 0.3f + (s - 0.3f) * MathF.Min(1f, t * 2.2f) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
