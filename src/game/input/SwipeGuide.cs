using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>
/// The first level's guide: on the first beginner level, while nothing has been completed and the
/// guide has never been seen, a hand traces the swipe of the level's first row word over the wheel,
/// again and again, with a line that says what to do, until the player starts a word. Then it goes,
/// and the store remembers that it was seen.
/// </summary>
public sealed class SwipeGuide : Behaviour
{
    /// <summary>The stored key: 1 once the player has started a word under the guide.</summary>
    public const string SeenKey = "SwipeGuideSeen";

    /// <summary>Seconds the hand takes from one letter to the next, rests on the first and the last, and waits between rounds.</summary>
    public const float StepSeconds = 0.5f;
    public const float RestSeconds = 0.45f;
    public const float PauseSeconds = 0.5f;

    private List<Vector2>? path;
    private CanvasShape tracedOn;
    private float t;
    private readonly List<(Image Image, float Alpha)> parts = [];

    /// <summary>The hand, its fingertip at its origin.</summary>
    public SceneObject? Hand { get; set; }

    /// <summary>The touch under the fingertip, shown while the hand presses.</summary>
    public SceneObject? Touch { get; set; }

    /// <summary>The word the guide traces, once chosen.</summary>
    public string? Word { get; private set; }

    /// <summary>Whether the guide is for this level: the first beginner level of a store that has done nothing yet.</summary>
    public static bool IsDue(Platform.Prefs.IPreferenceStore store) =>
        LevelsHandler.instance is { isbeginner: true } && LevelsHandler.beginnerlvl == 1
        && store.GetInt(SeenKey, 0) == 0 && store.GetInt(StoredKeys.Beginner, 0) == 0;

    protected override void OnCreate()
    {
        void Collect(SceneObject obj)
        {
            if (obj.GetComponent<Image>() is { } image)
                parts.Add((image, image.Color.A));
            foreach (var child in obj.Children)
                Collect(child);
        }
        if (Hand is not null)
            Collect(Hand);
    }

    protected override void OnFrame()
    {
        if (ClickControl.instance is not { } control || CharObject.instance is not { } board)
            return;
        // The letters stand elsewhere on a canvas of another shape: the hand follows them there.
        if (path is not null && World.Canvas != tracedOn)
            path = null;
        if (path is null)
        {
            tracedOn = World.Canvas;
            Word = board.get_split_string.FirstOrDefault(w => w.Length >= 2 && board.HasFreeRow(w.Length));
            path = Word is null || !IsDue(World.Preferences) ? null : Autoplay.TracePath(Word);
            if (path is null || path.Count < 2)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
        if (control.check || control.IsHeld)
        {
            World.Preferences.SetInt(SeenKey, 1);
            SceneObject.SetActive(false);
            return;
        }
        t += Time.Delta;
        Place();
    }

    /// <summary>One round: the hand rests on the first letter, presses, moves from letter to letter, rests on the last, lifts and waits.</summary>
    private void Place()
    {
        var points = path!;
        float moving = (points.Count - 1) * StepSeconds;
        float round = RestSeconds + moving + RestSeconds + PauseSeconds;
        float at = t % round;
        Vector2 canvas;
        bool pressing;
        float alpha = 1;
        if (at < RestSeconds)
        {
            canvas = points[0];
            pressing = at > RestSeconds / 2;
            alpha = MathF.Min(1, at / (RestSeconds / 2));
        }
        else if (at < RestSeconds + moving)
        {
            float along = (at - RestSeconds) / StepSeconds;
            int i = Math.Min((int)along, points.Count - 2);
            float f = along - i;
            float ease = f * f * (3 - 2 * f);
            canvas = Vector2.Lerp(points[i], points[i + 1], ease);
            pressing = true;
        }
        else
        {
            canvas = points[^1];
            float after = at - RestSeconds - moving;
            pressing = after < RestSeconds;
            alpha = after < RestSeconds ? 1 : MathF.Max(0, 1 - (after - RestSeconds) / PauseSeconds * 2);
        }
        var world = Camera.ScreenToWorld(canvas, 0);
        if (Hand is not null)
        {
            Hand.Transform.Position = new Vector3(world.X, world.Y, Hand.Transform.Position.Z);
            float s = pressing ? 0.92f : 1f;
            Hand.Transform.LocalScale = new Vector3(s, s, 1);
            foreach (var (image, full) in parts)
                image.Color = image.Color with { A = full * alpha };
        }
        Touch?.SetActive(pressing);
    }
}
