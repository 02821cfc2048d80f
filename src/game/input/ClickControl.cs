using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>
/// The swipe controller: a finger-down on the wheel starts a word, the probe follows the finger,
/// the letter buttons it enters add their letters, and the finger-up raises the release flag.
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

    public static ClickControl? instance;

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
        }
        if (shuffle)
        {
            Shaker.instance!.Shake();
            shuffle = false;
        }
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
    /// Lets go of a swipe that is held without checking its word, as when the game pauses under the
    /// finger: the path goes, the probe is parked, and the next touch starts afresh.
    /// </summary>
    public void CancelSwipe()
    {
        if (!check)
            return;
        World.CancelPointer();
        isroped1 = isroped2 = isroped3 = isroped4 = isroped5 = isroped6 = false;
        once = false;
        check = false;
        OnDestroyPlanes();
        var board = CharObject.instance!;
        board.spelledword!.SetActive(false);
        board.currentword = "";
        board.selectedletter.Clear();
        board.wordlength = 0;
        rb2d!.Transform.Position = rb2d.Get<MouseDrag>().mouseoriginalpos;
        foreach (var button in buttons)
            button.Get<trigger>().once = false;
    }

    /// <summary>Finger down on the letter wheel.</summary>
    public void OnDown()
    {
        var board = CharObject.instance!;
        board.selectedletter.Clear();
        board.wordlength = 0;
        board.DebugText!.Value = "";
        board.currentword = "";

        MouseDrag.instance!.Follow();
        check = true;

        var record = GameManager.instance!;
        World.Copy(record.plane1!);
        World.Copy(record.dot!);
        isroped1 = true;

        board.spelledword!.SetActive(true);
        board.once = false;

        if (!once)
        {
            var p = Camera.ScreenToWorld(Input.PointerPosition, 10);
            World.Find("dot(Clone)")!.Transform.Position = p;
            World.Find("Plane(Clone)")!.Transform.Position = p;
            once = true;
        }
    }

    /// <summary>Finger up.</summary>
    public void OnUp()
    {
        isroped1 = isroped2 = isroped3 = isroped4 = isroped5 = isroped6 = false;
        once = false;
        check = false;
        OnDestroyPlanes();
        checkonup = true;
        var board = CharObject.instance!;
        board.spelledword!.SetActive(false);
        rb2d!.Transform.Position = rb2d.Get<MouseDrag>().mouseoriginalpos;
        foreach (var button in buttons)
            button.Get<trigger>().once = false;
        GameManager.instance!.justcheck!.Value = ArabicShaper.Shape(board.currentword ?? "", false, true);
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

    /// <summary>Adds the dot and segment for a word that has just reached <paramref name="length"/> code units.</summary>
    internal void ExtendPath(int length)
    {
        if (length is < 2 or > 6)
            return;
        var record = GameManager.instance!;
        var p = Camera.ScreenToWorld(Input.PointerPosition, 10);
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
