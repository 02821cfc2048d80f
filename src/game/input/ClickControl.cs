using System.Numerics;
using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>
/// The swipe controller: a finger-down on the wheel starts a word, the probe follows the finger,
/// the letter buttons it enters add their letters, and the finger-up raises the release flag.
/// A word may also be held between presses: a press and release on a letter without moving (a tap)
/// adds that letter and keeps the word, with its path, for the next tap, and typed letters build a
/// held word the same way. A held word goes as a release does when it is sent (a tap on its last
/// letter, or Enter), and is let go of without a check when it is cleared.
/// </summary>
public sealed class ClickControl : Behaviour
{
    /// <summary>The probe's object name.</summary>
    public const string ProbeName = "Probe";

    private static readonly string[] PathPieceNames =
    [
        "Plane(Clone)", "Plane 1(Clone)", "Plane 2(Clone)", "Plane 3(Clone)", "Plane 4(Clone)", "Plane 5(Clone)",
        "dot(Clone)", "dot 1(Clone)", "dot 2(Clone)", "dot 3(Clone)", "dot 4(Clone)", "dot 5(Clone)",
    ];

    public static ClickControl? instance
    {
        get => Registered<ClickControl>.Value;
        set => Registered<ClickControl>.Value = value;
    }

    public bool once;
    public bool check;
    public bool checkonup;
    public SceneObject? rb2d;
    public bool shuffle;
    public SceneObject[] buttons = [];
    public SceneObject[] lbboxes = [];
    public bool isroped1;
    public bool isroped2;
    public bool isroped3;
    public bool isroped4;
    public bool isroped5;
    public bool isroped6;

    /// <summary>The wheel's touch area: a press anywhere else lets go of a held word.</summary>
    public SceneObject? WheelArea { get; set; }

    /// <summary>A word is held between presses (tapped or typed letters), its path shown, until it is sent or cleared.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// One letter given to the word: the button, the point it was given at (in the path's frame, so that it stays
    /// on the letter when the layout changes), and the word's length before and after it.
    /// </summary>
    private readonly record struct Pick(trigger Button, Vector3 InPath, int LengthBefore, int Length);

    /// <summary>The object the path's pieces are made under, which stands in the wheel's frame.</summary>
    private static SceneObject? PathFrame => GameManager.instance?.dot?.CopyParent;

    private Vector3 ToPath(Vector2 canvas)
    {
        var world = Camera.ScreenToWorld(canvas, 0);
        return PathFrame is { } frame ? frame.Transform.InverseTransformPoint(world) : world;
    }

    private Vector2 FromPath(Vector3 inPath) => Camera.WorldToScreen(PathFrame is { } frame ? frame.Transform.TransformPoint(inPath) : inPath);

    private readonly List<Pick> picks = [];
    private Vector2 pressedAt;
    private bool pressMoved;
    private int picksAtPress;
    private bool pointerWasDown;

    protected override void OnCreate()
    {
        instance = this;
        lbboxes = [.. World.FindAllWithTag("lbboxes")];
        rb2d = World.Find(ProbeName);
    }

    protected override void OnStart()
    {
        buttons = [.. World.FindAllWithTag("buttons")];
        lbboxes = [.. World.FindAllWithTag("lbboxes")];
    }

    protected override void OnFrame()
    {
        if (check)
        {
            MouseDrag.instance!.Follow();
            checkonup = false;
            if (Vector2.Distance(Input.PointerPosition, pressedAt) > PointerArea.PressSlop)
                pressMoved = true;
        }
        if (shuffle)
        {
            Shaker.instance!.Shake();
            shuffle = false;
        }
        // A press away from the wheel (the board, a button, a panel) lets go of a held word.
        bool down = Input.IsPointerDown;
        if (down && !pointerWasDown && IsHeld && !check && WheelArea is not null && !CanvasRect.Of(WheelArea.Transform).Contains(Input.PointerPosition))
            CancelSwipe();
        pointerWasDown = down;
    }

    /// <summary>The shuffle request: it is carried out in the next frame.</summary>
    public void OnShuffle()
    {
        var record = GameManager.instance!;
        record.btnsnd!.Play();
        if (trigger.instance is { } last)
            last.once = false;
        shuffle = true;
        record.shufflebtn!.Get<Button>().Interactable = false;
    }

    /// <summary>
    /// Lets go of a swipe or a held word without checking it, as when the game pauses under the finger
    /// or the player clears the word: the path goes, the probe is parked, the preview empties, and the
    /// next touch starts afresh.
    /// </summary>
    public void CancelSwipe()
    {
        if (!check && !IsHeld)
            return;
        if (check)
            World.CancelPointer();
        isroped1 = isroped2 = isroped3 = isroped4 = isroped5 = isroped6 = false;
        once = false;
        check = false;
        IsHeld = false;
        picks.Clear();
        OnDestroyPlanes();
        var board = CharObject.instance!;
        board.spelledword!.SetActive(false);
        board.currentword = "";
        board.selectedletter.Clear();
        board.wordlength = 0;
        GameManager.instance!.justcheck!.Value = "";
        rb2d!.Transform.Position = rb2d.Get<MouseDrag>().mouseoriginalpos;
        foreach (var button in buttons)
            button.Get<trigger>().once = false;
    }

    /// <summary>Finger down on the letter wheel: a new word, or the next letters of a held one.</summary>
    public void OnDown()
    {
        pressedAt = Input.PointerPosition;
        pressMoved = false;
        picksAtPress = picks.Count;
        if (IsHeld)
        {
            MouseDrag.instance!.Follow();
            check = true;
            CharObject.instance!.once = false;
            return;
        }
        StartWord(Input.PointerPosition, finger: true);
    }

    /// <summary>
    /// A new word: the board's word is emptied and the path starts at a canvas point. Under a finger,
    /// the probe goes there first and the swipe is under way.
    /// </summary>
    private void StartWord(Vector2 at, bool finger)
    {
        var board = CharObject.instance!;
        board.selectedletter.Clear();
        board.wordlength = 0;
        board.DebugText!.Value = "";
        board.currentword = "";
        picks.Clear();

        if (finger)
        {
            MouseDrag.instance!.Follow();
            check = true;
        }

        var record = GameManager.instance!;
        World.Copy(record.plane1!);
        World.Copy(record.dot!);
        isroped1 = true;

        board.spelledword!.SetActive(true);
        board.once = false;

        if (!once)
        {
            var p = Camera.ScreenToWorld(at, 10);
            World.Find("dot(Clone)")!.Transform.Position = p;
            World.Find("Plane(Clone)")!.Transform.Position = p;
            once = true;
        }
    }

    /// <summary>Finger up: a tap keeps the word for the next letter; any other release hands the word to the board.</summary>
    public void OnUp()
    {
        if (KeepsWordAfterTap())
        {
            Hold();
            return;
        }
        Release();
    }

    /// <summary>
    /// A press and release without moving is a tap. A tap that gave a letter keeps the word; so does a
    /// tap on a used letter or between the letters of a held word. A tap on the held word's last letter
    /// sends it, and a tap that touched no letter is a release like any other.
    /// </summary>
    private bool KeepsWordAfterTap()
    {
        if (pressMoved || Vector2.Distance(Input.PointerPosition, pressedAt) > PointerArea.PressSlop)
            return false;
        if (picks.Count > picksAtPress)
            return true;
        return IsHeld && !IsOnLastLetter(Input.PointerPosition);
    }

    private bool IsOnLastLetter(Vector2 canvasPoint)
    {
        if (picks.Count == 0)
            return false;
        var button = picks[^1].Button.SceneObject;
        float radius = button.Get<TriggerCircle>().Radius + rb2d!.Get<TriggerCircle>().Radius;
        return Vector2.Distance(CanvasRect.Of(button.Transform).Centre, canvasPoint) <= radius;
    }

    /// <summary>The finger lifts from a tap: the word, its path and its used letters wait for the next tap; the probe is parked.</summary>
    private void Hold()
    {
        check = false;
        IsHeld = true;
        rb2d!.Transform.Position = rb2d.Get<MouseDrag>().mouseoriginalpos;
    }

    /// <summary>Sends a held word to the board, as lifting the finger sends a swiped one (Enter does this).</summary>
    public void SendHeldWord()
    {
        if (IsHeld && !check)
            Release();
    }

    /// <summary>The release of a word: the path goes, the letters are re-armed and the board checks the word on its next frame.</summary>
    private void Release()
    {
        isroped1 = isroped2 = isroped3 = isroped4 = isroped5 = isroped6 = false;
        once = false;
        check = false;
        IsHeld = false;
        picks.Clear();
        OnDestroyPlanes();
        checkonup = true;
        var board = CharObject.instance!;
        board.spelledword!.SetActive(false);
        rb2d!.Transform.Position = rb2d.Get<MouseDrag>().mouseoriginalpos;
        foreach (var button in buttons)
            button.Get<trigger>().once = false;
        GameManager.instance!.justcheck!.Value = ArabicShaper.Shape(board.currentword ?? "", false, true);
    }

    /// <summary>A letter typed on the keyboard: the first unused button that shows it gives its letter, as if the word were tapped.</summary>
    public void TypeLetter(string letter)
    {
        if (check)
            return;
        foreach (var obj in buttons)
        {
            var button = obj.Get<trigger>();
            if (button.once || obj.GetChild(0).Get<Text>().Value != letter)
                continue;
            var at = CanvasRect.Of(obj.Transform).Centre;
            if (!IsHeld)
            {
                StartWord(at, finger: false);
                IsHeld = true;
            }
            button.GiveLetter(at);
            return;
        }
    }

    /// <summary>
    /// A letter chosen with the keyboard (the focus on it, then Return or Space), as a click on it does: it
    /// joins the held word, or sends the word when it is the held word's last letter.
    /// </summary>
    public void PickButton(trigger button)
    {
        if (check)
            return;
        if (button.once)
        {
            if (IsHeld && picks.Count > 0 && picks[^1].Button == button)
                SendHeldWord();
            return;
        }
        var at = CanvasRect.Of(button.Transform).Centre;
        if (!IsHeld)
        {
            StartWord(at, finger: false);
            IsHeld = true;
        }
        button.GiveLetter(at);
    }

    /// <summary>Takes the last letter off a held word (Backspace): its button is free again and its piece of the path goes.</summary>
    public void RemoveLastLetter()
    {
        if (!IsHeld || check || picks.Count == 0)
            return;
        if (picks.Count == 1)
        {
            CancelSwipe();
            return;
        }
        var last = picks[^1];
        picks.RemoveAt(picks.Count - 1);
        var board = CharObject.instance!;
        board.currentword = board.currentword![..last.LengthBefore];
        board.wordlength--;
        board.selectedletter.RemoveAt(board.selectedletter.Count - 1);
        last.Button.once = false;
        for (int length = Math.Max(2, last.LengthBefore + 1); length <= Math.Min(6, last.Length); length++)
        {
            foreach (var name in new[] { $"dot {length - 1}(Clone)", $"Plane {length - 1}(Clone)" })
            {
                // Hidden at once, so that a piece made again this frame is the one found by its name.
                if (World.Find(name) is { } piece)
                {
                    piece.SetActive(false);
                    World.Destroy(piece);
                }
            }
        }
        // The newest segment left is the one of the longest length that added pieces, or the first.
        int newest = 1;
        foreach (var pick in picks)
        {
            if (pick.Length is >= 2 and <= 6)
                newest = Math.Max(newest, pick.Length);
        }
        isroped1 = newest == 1;
        isroped2 = newest == 2;
        isroped3 = newest == 3;
        isroped4 = newest == 4;
        isroped5 = newest == 5;
        isroped6 = newest == 6;
        GameManager.instance!.justcheck!.Value = ArabicShaper.Shape(board.currentword);
    }

    /// <summary>Where the newest segment of the path reaches: the finger while it is down, else the last letter of a held word.</summary>
    public Vector2 PathEnd => check || picks.Count == 0 ? Input.PointerPosition : FromPath(picks[^1].InPath);

    /// <summary>A letter button gave its letter at a canvas point: the path grows to it.</summary>
    internal void LetterGiven(trigger button, Vector2 at, int lengthBefore, int length)
    {
        // A held word's newest segment waits at its last letter; it reaches out to the new one first.
        if (IsHeld && NewestSegment() is { } segment)
            segment.Reach(Camera.ScreenToWorld(at, 0));
        ExtendPath(length, at);
        picks.Add(new Pick(button, ToPath(at), lengthBefore, length));
    }

    private rope? NewestSegment()
    {
        for (int k = 1; k <= 6; k++)
        {
            if (IsRoped(k))
                return World.Find(k == 1 ? "Plane(Clone)" : $"Plane {k - 1}(Clone)")?.GetComponent<rope>();
        }
        return null;
    }

    /// <summary>Removes the connection path: one piece per copy name.</summary>
    public void OnDestroyPlanes()
    {
        foreach (var name in PathPieceNames)
        {
            var piece = World.Find(name);
            if (piece is not null)
                World.Destroy(piece);
        }
    }

    /// <summary>Adds the dot and segment for a word that has just reached <paramref name="length"/> code units, where the letter was given.</summary>
    internal void ExtendPath(int length, Vector2 at)
    {
        if (length is < 2 or > 6)
            return;
        var record = GameManager.instance!;
        var p = Camera.ScreenToWorld(at, 10);
        var (dotTemplate, planeTemplate, dotName, planeName) = length switch
        {
            2 => (record.dot1!, record.plane2!, "dot 1(Clone)", "Plane 1(Clone)"),
            3 => (record.dot2!, record.plane3!, "dot 2(Clone)", "Plane 2(Clone)"),
            4 => (record.dot3!, record.plane4!, "dot 3(Clone)", "Plane 3(Clone)"),
            5 => (record.dot4!, record.plane5!, "dot 4(Clone)", "Plane 4(Clone)"),
            _ => (record.dot5!, record.plane6!, "dot 5(Clone)", "Plane 5(Clone)"),
        };
        // Only the segments before the new one stop following the finger.
        isroped1 = false;
        if (length >= 3) isroped2 = false;
        if (length >= 4) isroped3 = false;
        if (length >= 5) isroped4 = false;
        if (length >= 6) isroped5 = false;
        World.Copy(dotTemplate);
        World.Find(dotName)!.Transform.Position = p;
        World.Copy(planeTemplate);
        switch (length)
        {
            case 2: isroped2 = true; break;
            case 3: isroped3 = true; break;
            case 4: isroped4 = true; break;
            case 5: isroped5 = true; break;
            default: isroped6 = true; break;
        }
        World.Find(planeName)!.Transform.Position = p;
    }

    /// <summary>Whether segment k (1 to 6) follows the finger.</summary>
    public bool IsRoped(int k) => k switch
    {
        1 => isroped1,
        2 => isroped2,
        3 => isroped3,
        4 => isroped4,
        5 => isroped5,
        6 => isroped6,
        _ => false,
    };
}
