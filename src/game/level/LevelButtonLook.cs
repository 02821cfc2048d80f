using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;

namespace Qirtaly.Level;

/// <summary>
/// How a level button looks: locked, its number dimmed with a lock in its corner; open, its number on
/// paper; the next level to play, in its category's colour, and its list scrolls to show it. The next
/// level is the last open button of the list. A locked button that is pressed shakes its head.
/// </summary>
public sealed class LevelButtonLook : Behaviour
{
    private enum State
    {
        Unknown,
        Locked,
        Open,
        Next,
    }

    /// <summary>How long a refused press shakes the button, in real seconds, and how far.</summary>
    public const float ShakeSeconds = 0.4f;
    public const float ShakePixels = 7f;

    private State shown;
    private Button? button;
    private float shakeLeft;
    private float restX;

    public Image? Image { get; set; }

    public Text? Number { get; set; }

    public SceneObject? LockMark { get; set; }

    public Color Accent { get; set; } = Theme.Gold;

    /// <summary>The colour of the number on the next level's tile, which is in <see cref="Accent"/>.</summary>
    public Color AccentInk { get; set; } = Theme.Ink;

    /// <summary>The button of the level after this one in the list; none for the last level.</summary>
    public Button? NextLevel { get; set; }

    protected override void OnCreate() => button = SceneObject.Get<Button>();

    protected override void OnStart()
    {
        Refresh();
        if (shown == State.Next && SceneObject.Parent?.Parent?.GetComponent<ScrollView>() is { } list)
            list.Reveal(list.Transform.Size.Y / 2 - Transform.LocalPosition.Y);
    }

    protected override void OnFrame()
    {
        Refresh();
        if (shakeLeft <= 0)
            return;
        shakeLeft -= Time.UnscaledDelta;
        float x = shakeLeft <= 0 ? 0 : MathF.Sin(shakeLeft * 50f) * ShakePixels * shakeLeft / ShakeSeconds;
        Transform.LocalPosition = Transform.LocalPosition with { X = restX + x };
    }

    /// <summary>A quick shake from side to side, back where it rests; a press during a shake starts it again.</summary>
    public void Shake()
    {
        if (shakeLeft <= 0)
            restX = Transform.LocalPosition.X;
        shakeLeft = ShakeSeconds;
    }

    private void Refresh()
    {
        var state = !button!.Interactable ? State.Locked : IsLastOpen() ? State.Next : State.Open;
        if (state == shown)
            return;
        shown = state;
        // The keyboard's focus starts on the level to play next.
        button.IsDefault = state == State.Next;
        Image!.Color = state switch
        {
            State.Locked => Theme.Locked,
            State.Next => Accent,
            _ => Theme.Paper,
        };
        Number!.Color = state == State.Locked ? Theme.Paper with { A = 0.8f } : state == State.Next ? AccentInk : Theme.Ink;
        LockMark!.SetActive(state == State.Locked);
    }

    private bool IsLastOpen() => NextLevel is not { Interactable: true };
}
