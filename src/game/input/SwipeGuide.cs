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

    /// <summary>The look of the trail the hand's swipe leaves over the letters it has passed.</summary>
    public Sprite? TrailSprite { get; set; }

    public Color TrailColour { get; set; }

    /// <summary>Where the fingertip touches a letter: beside its middle, down and to the right, so that the hand leaves the letter in view.</summary>
    public Vector2 TouchOffset { get; set; } = new(30, -34);

    private const float TrailWidth = 12f;

    private readonly List<(SceneObject Segment, Image Image)> trail = [];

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
            while (trail.Count < path.Count - 1)
            {
                var segment = World.CreateObject("GuideTrail", SceneObject);
                segment.SiblingIndex = 0; // under the hand
                trail.Add((segment, segment.Add(new Image { Sprite = TrailSprite, Color = TrailColour with { A = 0 } })));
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
        int passed = 0;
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
            passed = i;
        }
        else
        {
            canvas = points[^1];
            passed = points.Count - 1;
            float after = at - RestSeconds - moving;
            pressing = after < RestSeconds;
            alpha = after < RestSeconds ? 1 : MathF.Max(0, 1 - (after - RestSeconds) / PauseSeconds * 2);
        }
        PlaceTrail(points, passed, canvas, alpha);
        var world = Camera.ScreenToWorld(canvas, 0) + new Vector3(TouchOffset, 0);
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

    /// <summary>The swipe's trail: from letter to letter over those passed, and on to where the swipe is now.</summary>
    private void PlaceTrail(List<Vector2> points, int passed, Vector2 now, float alpha)
    {
        for (int k = 0; k < trail.Count; k++)
        {
            var (segment, image) = trail[k];
            bool drawn = k <= passed && k + 1 < points.Count && (k < passed || now != points[k]);
            image.Color = TrailColour with { A = drawn ? TrailColour.A * alpha : 0 };
            if (!drawn)
                continue;
            var a = Camera.ScreenToWorld(points[k], 0);
            var b = Camera.ScreenToWorld(k < passed ? points[k + 1] : now, 0);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            segment.Transform.LocalPosition = new Vector3((a.X + b.X) / 2, (a.Y + b.Y) / 2, 0);
            segment.Transform.Size = new Vector2(d.Length() + TrailWidth, TrailWidth);
            segment.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        }
    }
}
