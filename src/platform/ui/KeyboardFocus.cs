using System.Numerics;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Platform.UI;

/// <summary>
/// The keyboard's way through a screen. What it reaches is what is in front: the elements of the
/// front-most dialog (those drawn after the last veil over the whole canvas), or the screen's when none
/// is up, on the canvas or in a list. Tab and Shift+Tab go through them as a reader of Urdu reads, row by
/// row from the top, each row right to left; the arrow keys go to the nearest one that way; Return and
/// Space press the focused one. Over a card that takes the keyboard (an advert, the share sheet), Escape
/// presses its cancel (its close, skip or cancel); anywhere else Escape is the scene's own.
/// The focus starts on the main element, and comes back to where it was when a dialog closes. A ring
/// shows it once the keyboard moves it, and goes when the pointer is used.
/// </summary>
internal sealed class KeyboardFocus(World world)
{
    private IFocusable? focused;
    private readonly List<IFocusable> earlier = [];
    private readonly List<(IFocusable Element, CanvasRect Rect, ScrollView? Area)> front = [];
    private IFocusable? frontVeil;
    private readonly HashSet<IFocusable> before = [];

    /// <summary>The element with the focus, if any.</summary>
    public IFocusable? Focused => focused;

    /// <summary>Whether the ring shows (the keyboard moved or used the focus since the pointer was last used).</summary>
    public bool Visible { get; private set; }

    /// <summary>Where the ring stands, when it shows, as its element stands now.</summary>
    public CanvasRect? Ring => Visible && focused is { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } obj } ? Grown(CanvasRect.Of(obj.Transform)) : null;

    /// <summary>Whether the focused element is round, so its ring is too.</summary>
    public bool RingIsRound => focused?.SceneObject.GetComponent<Image>()?.Sprite?.Shape is SpriteShape.Circle;

    internal void Frame(InputState input, bool pointerUsed)
    {
        Gather();
        if (pointerUsed)
            Visible = false;
        if (focused is null || Find(focused) is null)
            Refocus();
        else if (front.Select(f => f.Element).FirstOrDefault(e => e.IsDefault && !before.Contains(e)) is { } arrived && arrived != focused)
        {
            // A screen came in (its main element with it): the focus goes to it.
            focused = arrived;
            Reveal();
        }
        before.Clear();
        foreach (var f in front)
            before.Add(f.Element);
        // A key is used up only when it did something here.
        if (input.KeysTaken && input.WentDownForOverlay(Key.Escape) && (front.Select(f => f.Element).FirstOrDefault(e => e.IsCancel) ?? frontVeil) is { } cancel)
        {
            input.Take(Key.Escape);
            cancel.Press();
            return;
        }
        if (front.Count > 0 && input.WentDownForOverlay(Key.Tab))
        {
            input.Take(Key.Tab);
            Step(input.IsHeldForOverlay(Key.Shift) ? -1 : 1);
            return;
        }
        foreach (var (key, way) in new[] { (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX), (Key.Up, -Vector2.UnitY), (Key.Down, Vector2.UnitY) })
        {
            if (front.Count > 0 && input.WentDownForOverlay(key))
            {
                input.Take(key);
                Towards(way);
                return;
            }
        }
        foreach (var key in new[] { Key.Enter, Key.Space })
        {
            if (!input.WentDownForOverlay(key) || (focused ?? frontVeil) is not { } target)
                continue;
            input.Take(key);
            if (focused is not null)
                Visible = true;
            target.Press();
            return;
        }
    }

    /// <summary>The elements in front, in reading order: rows from the top, each row right to left.</summary>
    private void Gather()
    {
        front.Clear();
        frontVeil = null;
        var (elements, clips) = world.ActiveElements();
        var canvas = world.Canvas.Size;
        // The last veil as large as the canvas starts the front-most layer.
        int start = 0;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is Image { BlocksPointer: true } veil && !veil.IsDestroyed && Covers(CanvasRect.Of(veil.Transform), canvas))
            {
                start = i;
                frontVeil = veil.SceneObject.GetComponent<Button>() is { Interactable: true } veilButton ? veilButton : null;
                break;
            }
        }
        var seen = new HashSet<IFocusable>();
        for (int i = start; i < elements.Count; i++)
        {
            if (elements[i] is not IFocusable element || element.SceneObject.IsDestroyed || !element.CanFocus || element == frontVeil || !seen.Add(element))
                continue;
            var rect = CanvasRect.Of(element.SceneObject.Transform);
            if (rect.Size.X <= 0 || rect.Size.Y <= 0)
                continue;
            front.Add((element, rect, clips[i]));
        }
        front.Sort((a, b) => a.Rect.Centre.Y.CompareTo(b.Rect.Centre.Y));
        // Rows: what stands level with a row's first element; each right to left.
        int rowStart = 0;
        for (int i = 1; i <= front.Count; i++)
        {
            if (i < front.Count && SameRow(front[rowStart].Rect, front[i].Rect))
                continue;
            front.Sort(rowStart, i - rowStart, Comparer<(IFocusable, CanvasRect Rect, ScrollView?)>.Create((a, b) => b.Rect.Centre.X.CompareTo(a.Rect.Centre.X)));
            rowStart = i;
        }
    }

    /// <summary>Whether a veil over the whole canvas is up now.</summary>
    internal bool DialogInFront()
    {
        var (elements, _) = world.ActiveElements();
        var canvas = world.Canvas.Size;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is Image { BlocksPointer: true } veil && !veil.IsDestroyed && Covers(CanvasRect.Of(veil.Transform), canvas))
                return true;
        }
        return false;
    }

    private static bool SameRow(CanvasRect a, CanvasRect b) => MathF.Abs(a.Centre.Y - b.Centre.Y) < MathF.Min(a.Size.Y, b.Size.Y) / 2;

    /// <summary>As large as the canvas: a veil, wherever its slide has it now (a dialog on its way in is in front already).</summary>
    private static bool Covers(CanvasRect rect, Vector2 canvas) => rect.Size.X >= canvas.X - 1 && rect.Size.Y >= canvas.Y - 1;

    private int? Find(IFocusable element)
    {
        for (int i = 0; i < front.Count; i++)
        {
            if (front[i].Element == element)
                return i;
        }
        return null;
    }

    /// <summary>The focus was lost (its element went, or a dialog came over it): where it was before in this layer, else the main element, else the first.</summary>
    private void Refocus()
    {
        // An element a dialog came over is where the focus goes back to; one that went (its dialog closed) is not.
        if (focused is { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } } && !earlier.Contains(focused))
            earlier.Add(focused);
        IFocusable? next = null;
        for (int i = earlier.Count - 1; i >= 0 && next is null; i--)
        {
            if (Find(earlier[i]) is not null)
            {
                next = earlier[i];
                earlier.RemoveAt(i);
            }
        }
        next ??= front.Select(f => f.Element).FirstOrDefault(e => e.IsDefault) ?? (front.Count > 0 ? front[0].Element : null);
        earlier.RemoveAll(e => e.SceneObject.IsDestroyed || !e.SceneObject.ActiveInHierarchy);
        focused = next;
        Reveal();
    }

    private void Step(int by)
    {
        Visible = true;
        if (front.Count == 0)
            return;
        int at = focused is not null && Find(focused) is int here ? here : (by > 0 ? -1 : 0);
        focused = front[((at + by) % front.Count + front.Count) % front.Count].Element;
        Reveal();
    }

    /// <summary>To the nearest element that lies that way, the distance across the way counting double.</summary>
    private void Towards(Vector2 way)
    {
        Visible = true;
        if (focused is null || Find(focused) is not int here)
        {
            Step(1);
            return;
        }
        var start = front[here].Rect;
        var from = start.Centre;
        IFocusable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (element, rect, _) in front)
        {
            var d = rect.Centre - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1 || element == focused)
                continue;
            // What lies straight that way (overlapping across it) comes first, the nearest of those; then the rest.
            bool level = way.X != 0
                ? rect.Top < start.Bottom && start.Top < rect.Bottom
                : rect.Left < start.Right && start.Left < rect.Right;
            float across = MathF.Abs(way.X != 0 ? d.Y : d.X);
            float score = level ? along : 10_000 + along + 3 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = element;
            }
        }
        if (best is not null)
        {
            focused = best;
            Reveal();
        }
    }

    /// <summary>An element in a list that is scrolled out of view is brought into it.</summary>
    private void Reveal()
    {
        if (focused is null || Find(focused) is not int at || front[at].Area is not { } area)
            return;
        var view = CanvasRect.Of(area.Transform);
        var rect = front[at].Rect;
        if (rect.Top >= view.Top && rect.Bottom <= view.Bottom)
            return;
        area.Reveal(rect.Centre.Y - view.Top + area.Offset);
    }

    private static CanvasRect Grown(CanvasRect rect) => rect with { Size = rect.Size + new Vector2(10, 10) };
}
