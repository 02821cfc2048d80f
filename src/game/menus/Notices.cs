using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;

namespace Qirtaly.Menus;

/// <summary>
/// What the player must be told about their saves and files, on a card over any scene, an Urdu line above the
/// English one as every label of the game: a store that could not be used and was moved aside (once, with where it
/// went), a store whose files were taken while the game ran and that was made again (once each time, with what
/// happened), progress that cannot be saved and why (when it starts to fail) and that it is saved again, where a
/// screenshot went, and a link that nothing on the machine can open (its address is put on the clipboard instead). A card stays <see cref="ShowSeconds"/> of real time, or until it is tapped; notices that come
/// together are shown one after another. It sits on an object kept for the whole run, made with the world.
/// </summary>
public sealed class Notices : Behaviour
{
    public const string ObjectName = "Notices";

    /// <summary>How long a notice stays, in real seconds (so also while the game is paused).</summary>
    public const float ShowSeconds = 10f;

    /// <summary>The English line is broken to fit the card at this many characters.</summary>
    private const int EnglishColumns = 56;

    private const float CardWidth = 500f;
    private const float UrduSize = 24f;
    private const float EnglishSize = 16f;

    /// <summary>The height of a line of Urdu, in ems: Nastaliq's cascades rise and fall well beyond one em.</summary>
    private const float NastaliqLine = 2.3f;

    private readonly Queue<(string Urdu, string English)> waiting = new();
    private SceneObject card = null!;
    private Text urdu = null!;
    private Text english = null!;
    private float left;
    private string? current;
    private bool toldMovedAside;
    private SaveFailure? lastFailure;
    private int toldRenewals;

    /// <summary>The notices shown so far in this run, oldest first, as (Urdu, English): for tests and tools.</summary>
    public List<(string Urdu, string English)> Shown { get; } = [];

    /// <summary>True while a card is over the game.</summary>
    public bool IsShown => card.ActiveSelf;

    /// <summary>The English text of the card shown now (before it is broken into lines), or null.</summary>
    public string? Showing => card.ActiveSelf ? current : null;

    public static Notices Install(World world, IClipboard clipboard)
    {
        var root = world.CreateObject(ObjectName);
        world.KeepAcrossLoads(root);
        var notices = root.Add(new Notices());
        notices.card = Ui.Rect(world, "Card", root, new Vector2(0, 480 - TopMargin - 60), new Vector2(CardWidth, 120), Theme.Card, Theme.CardSprite);
        notices.urdu = Ui.Label(world, "Urdu", notices.card, Vector2.Zero, new Vector2(CardWidth - 30, 40), "", UrduSize, Theme.Paper).Get<Text>();
        notices.english = Ui.Label(world, "English", notices.card, Vector2.Zero, new Vector2(CardWidth - 30, 24), "", EnglishSize, Theme.Mist).Get<Text>();
        notices.card.Add(new Button()).Clicked += notices.Next;
        notices.card.SetActive(false);
        world.ScreenshotSaved += path => notices.Tell("تصویر محفوظ ہو گئی۔", $"Screenshot saved as {ForPlayer(path)}.");
        world.Device.LinkNotOpened += url =>
        {
            clipboard.SetText(url);
            notices.Tell("یہ لنک کھولنے کا کوئی پروگرام نہیں ملا۔\nاس کا پتا کلپ بورڈ پر نقل کر دیا گیا ہے۔",
                $"No program on this computer opens links, so {url} was not opened. The address is copied to the clipboard.");
        };
        return notices;
    }

    protected override void OnFrame()
    {
        var store = World.Preferences;
        if (!toldMovedAside && store.MovedAside is { } moved)
        {
            toldMovedAside = true;
            Tell("محفوظ پیش رفت پڑھی نہ جا سکی، اس لیے کھیل نئے سرے سے شروع ہوا۔\nپرانی فائل الگ رکھ دی گئی ہے۔",
                $"Your saved progress could not be used: {moved.Reason}. The game started afresh; the old file was kept as {ForPlayer(moved.KeptAs)}.");
        }
        if (store.Renewed is { } renewed && renewed.Count != toldRenewals)
        {
            toldRenewals = renewed.Count;
            Tell("کھیل کے دوران محفوظ پیش رفت کی فائلیں ہٹا دی گئیں۔\nکچھ ضائع نہیں ہوا، سب کچھ پھر سے محفوظ کر دیا گیا ہے۔",
                $"Your saves were taken away while the game ran ({renewed.Reason}). Nothing is lost: everything is saved again in {ForPlayer(renewed.File)}." +
                (renewed.KeptAs is { } kept ? $" The file found in its place was kept as {ForPlayer(kept)}." : ""));
        }
        var failure = store.SaveFailure;
        if (failure is not null && lastFailure is null)
            Tell(CannotSaveUrdu(failure.Kind), CannotSaveEnglish(failure));
        else if (failure is null && lastFailure is not null)
            Tell("پیش رفت پھر سے محفوظ ہو گئی۔", "Progress is saved again.");
        lastFailure = failure;

        if (!card.ActiveSelf)
            return;
        if (placedFor != World.Canvas)
            PlaceCard();
        left -= Time.UnscaledDelta;
        if (left <= 0)
            Next();
    }

    /// <summary>Shows a notice now, or after the ones before it.</summary>
    public void Tell(string urduText, string englishText)
    {
        Shown.Add((urduText, englishText));
        World.Log.Write("told the player: " + englishText);
        waiting.Enqueue((urduText, englishText));
        if (!card.ActiveSelf)
            Next();
    }

    /// <summary>Closes the card shown (a tap, or its time is up) and shows the next notice, if any.</summary>
    private void Next()
    {
        if (!waiting.TryDequeue(out var notice))
        {
            card.SetActive(false);
            return;
        }
        current = notice.English;
        string urduLines = ArabicShaper.Shape(notice.Urdu);
        string englishLines = TextWrap.Wrap(notice.English, EnglishColumns, breakAfter: "/");
        int urduCount = urduLines.Split('\n').Length, englishCount = englishLines.Split('\n').Length;
        float urduHeight = urduCount * UrduSize * NastaliqLine, englishHeight = englishCount * EnglishSize * 1.35f;
        float height = urduHeight + englishHeight + 34;
        card.Transform.Size = new Vector2(CardWidth, height);
        PlaceCard();
        urdu.Value = urduLines;
        urdu.Transform.Size = new Vector2(CardWidth - 30, urduHeight);
        urdu.Transform.LocalPosition = new Vector3(0, height / 2 - 14 - urduHeight / 2, 0);
        english.Value = englishLines;
        english.Transform.Size = new Vector2(CardWidth - 30, englishHeight);
        english.Transform.LocalPosition = new Vector3(0, -height / 2 + 16 + englishHeight / 2, 0);
        left = ShowSeconds;
        card.SetActive(true);
    }

    /// <summary>The card hangs from the top of the canvas, whatever its shape and however many lines the notice has, over as little of the screen as it can.</summary>
    private void PlaceCard()
    {
        float top = World.Canvas.Height / 2 - TopMargin;
        card.Transform.LocalPosition = new Vector3(0, top - card.Transform.Size.Y / 2, 0);
        placedFor = World.Canvas;
    }

    private const float TopMargin = 14f;
    private CanvasShape placedFor;

    private static string CannotSaveUrdu(SaveFailureKind kind) => kind switch
    {
        SaveFailureKind.DiskFull => "پیش رفت محفوظ نہیں ہو پا رہی: ڈسک بھر گئی ہے۔\n" + KeptMeanwhileUrdu,
        SaveFailureKind.NotWritable => "پیش رفت محفوظ نہیں ہو پا رہی: فائل میں لکھا نہیں جا سکتا۔\n" + KeptMeanwhileUrdu,
        _ => "پیش رفت محفوظ نہیں ہو پا رہی: ڈسک پر لکھا نہیں جا سکا۔\n" + KeptMeanwhileUrdu,
    };

    private const string KeptMeanwhileUrdu = "تب تک پیش رفت صرف اس وقت تک محفوظ رہے گی جب تک کھیل کھلا ہے۔";

    private static string CannotSaveEnglish(SaveFailure failure)
    {
        const string Meanwhile = "your progress is kept only while the game runs.";
        string folder = ForPlayer(Path.GetDirectoryName(failure.File) ?? failure.File);
        return "Progress cannot be saved: " + failure.Kind switch
        {
            SaveFailureKind.DiskFull => $"the disk holding {folder} is full. Free some space; until then {Meanwhile}",
            SaveFailureKind.NotWritable => $"{ForPlayer(failure.File)} cannot be written ({failure.Detail}). Until then {Meanwhile}",
            _ => $"the disk refused the write to {ForPlayer(failure.File)} ({failure.Detail}). Until then {Meanwhile}",
        };
    }

    /// <summary>A path as the player would type it: the home folder as "~".</summary>
    internal static string ForPlayer(string path)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || home == "/")
            return path;
        home = Path.TrimEndingDirectorySeparator(home);
        return path == home ? "~" : path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
