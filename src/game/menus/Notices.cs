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
/// screenshot went, and a link that nothing on the machine can open (its address is put on the clipboard instead; a
/// mail is put there and shown as it would be written, its recipient, subject and text). A card stays
/// <see cref="ShowSeconds"/> of real time, or until it is tapped; notices that come together are shown one after
/// another. It never covers an open dialog's card or heading. It sits on an object kept for the whole run, made with the world.
/// </summary>
public sealed class Notices : Behaviour
{
    public const string ObjectName = "Notices";

    /// <summary>How long a notice stays, in real seconds (so also while the game is paused).</summary>
    public const float ShowSeconds = 10f;

    /// <summary>The card's width where nothing is in its way; beside a dialog it may be narrower, above or under one wider.</summary>
    private const float CardWidth = 500f;
    private const float WideCardWidth = 900f;
    private const float NarrowestCard = 260f;

    /// <summary>The least a card is shrunk to stay clear of a dialog: its texts stay readable. With less room it waits until the dialog closes.</summary>
    private const float LeastScale = 0.8f;

    /// <summary>A card shrunk no more than this takes the first room it fits (the top of the canvas before the sides, the sides before the bottom).</summary>
    private const float GoodScale = 0.9f;

    private const float UrduSize = 24f;
    private const float EnglishSize = 16f;

    /// <summary>
    /// How wide a character of each script is, in ems, at the most (Nastaliq and Naskh alike), and so how many fit a
    /// line: the texts are broken into lines that fit the card.
    /// </summary>
    private const float UrduCharacter = 0.45f, EnglishCharacter = 0.525f;

    /// <summary>The height of a line of Urdu, in ems: Nastaliq's cascades rise and fall well beyond one em.</summary>
    private const float NastaliqLine = 2.45f;
    private const float EnglishLine = 1.35f;

    /// <summary>The room the texts leave at the card's sides, top and bottom, and between two of them.</summary>
    private const float SideRoom = 30f, TopRoom = 14f, BottomRoom = 16f, Between = 4f;

    /// <summary>The room between the card and the canvas's edge, and between the card and a dialog.</summary>
    private const float TopMargin = 14f, DialogGap = 10f;

    private readonly Queue<Notice> waiting = new();
    private readonly List<Text> messages = [];
    private SceneObject card = null!;
    private Text urdu = null!;
    private Text english = null!;
    private Notice? current;
    private float left;
    private readonly List<(float Left, float Top, float Right, float Bottom)> dialogs = [];
    private readonly List<(float Left, float Top, float Right, float Bottom)> placedBeside = [];
    private Vector2? placedOn;
    private bool toldMovedAside;
    private SaveFailure? lastFailure;
    private int toldRenewals;

    /// <summary>What the card says: the Urdu line, the English one, and what is written out under them, if anything (the mail a mailto link asked for).</summary>
    private sealed record Notice(string Urdu, string English, string? Message);

    /// <summary>The notices told so far in this run, oldest first, as (Urdu, English): for tests and tools.</summary>
    public List<(string Urdu, string English)> Shown { get; } = [];

    /// <summary>True while a card is over the game.</summary>
    public bool IsShown => card.ActiveSelf;

    /// <summary>The English text of the card shown now (before it is broken into lines), or null.</summary>
    public string? Showing => card.ActiveSelf ? current?.English : null;

    public static Notices Install(World world, IClipboard clipboard)
    {
        var root = world.CreateObject(ObjectName);
        world.KeepAcrossLoads(root);
        var notices = root.Add(new Notices());
        notices.card = Ui.Rect(world, "Card", root, new Vector2(0, 480 - TopMargin - 60), new Vector2(CardWidth, 120), Theme.Card, Theme.CardSprite);
        notices.urdu = Ui.Label(world, "Urdu", notices.card, Vector2.Zero, new Vector2(CardWidth - SideRoom, 40), "", UrduSize, Theme.Paper).Get<Text>();
        notices.english = Ui.Label(world, "English", notices.card, Vector2.Zero, new Vector2(CardWidth - SideRoom, 24), "", EnglishSize, Theme.Mist).Get<Text>();
        notices.card.Add(new Button()).Clicked += notices.Next;
        notices.card.SetActive(false);
        world.ScreenshotSaved += path => notices.Tell("تصویر محفوظ ہو گئی۔", $"Screenshot saved as {ForPlayer(path)}.");
        world.Device.LinkNotOpened += url =>
        {
            // A mail is put on the clipboard as it would be written, and shown so: not as the encoded link.
            if (MailLink.Plain(url) is { } mail)
            {
                clipboard.SetText(mail);
                notices.Tell("ای میل بھیجنے کا کوئی پروگرام نہیں ملا۔\nپیغام کلپ بورڈ پر نقل کر دیا گیا ہے۔",
                    "No program on this computer sends e-mail, so the message was not opened. It is copied to the clipboard, to send yourself:", mail);
                return;
            }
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

        if (current is null)
            return;
        // A dialog opened or closed, or the canvas changed its shape: the card finds its place again.
        PlaceCard();
        if (!card.ActiveSelf)
            return;
        left -= Time.UnscaledDelta;
        if (left <= 0)
            Next();
    }

    /// <summary>Shows a notice now, or after the ones before it; <paramref name="message"/> is written out under its lines.</summary>
    public void Tell(string urduText, string englishText, string? message = null)
    {
        Shown.Add((urduText, englishText));
        World.Log.Write("told the player: " + englishText);
        waiting.Enqueue(new Notice(urduText, englishText, message));
        if (current is null)
            Next();
    }

    /// <summary>Closes the card shown (a tap, or its time is up) and shows the next notice, if any.</summary>
    private void Next()
    {
        current = waiting.TryDequeue(out var notice) ? notice : null;
        left = ShowSeconds;
        placedOn = null;
        PlaceCard();
    }

    /// <summary>
    /// Where the card goes: it hangs from the top of the canvas, whatever its shape and however many lines the notice
    /// has, over as little of the screen as it can. A dialog that is open keeps its card and its heading clear: the
    /// notice then takes the room above the dialog, or beside it, or under it, the first where it fits at a width that
    /// suits that room (shrunk a little at most), else the one where it is shrunk least, down to a size still easily
    /// read; with too little room anywhere it waits, hidden, for the dialog to close. Its time runs only while it is shown.
    /// </summary>
    private void PlaceCard()
    {
        if (current is not { } notice)
        {
            card.SetActive(false);
            return;
        }
        var canvas = World.Canvas.Size;
        FindOpenDialogs();
        if (placedOn == canvas && dialogs.SequenceEqual(placedBeside))
            return;
        placedOn = canvas;
        placedBeside.Clear();
        placedBeside.AddRange(dialogs);

        // The rooms the card may take, as (left, top, right, bottom) in canvas pixels, y down, in the order preferred.
        var rooms = new List<(float Left, float Top, float Right, float Bottom, bool Wide)>();
        if (dialogs.Count == 0)
            rooms.Add((0, 0, canvas.X, canvas.Y, false));
        else
        {
            var all = dialogs.Aggregate((a, b) => (MathF.Min(a.Left, b.Left), MathF.Min(a.Top, b.Top), MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom)));
            rooms.Add((0, 0, canvas.X, all.Top - DialogGap + TopMargin, true));
            rooms.Add((all.Right + DialogGap - TopMargin, 0, canvas.X, canvas.Y, false));
            rooms.Add((0, 0, all.Left - DialogGap + TopMargin, canvas.Y, false));
            rooms.Add((0, all.Bottom + DialogGap - TopMargin, canvas.X, canvas.Y, true));
        }
        (float Width, float Scale, int Room)? best = null;
        for (int i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            float across = room.Right - room.Left - 2 * TopMargin, down = room.Bottom - room.Top - 2 * TopMargin;
            if (across < NarrowestCard * LeastScale || down <= 0)
                continue;
            // The usual width first; a wider card has fewer lines, for a room that is wide but low.
            foreach (float width in new[] { MathF.Min(CardWidth, across), MathF.Min(room.Wide ? WideCardWidth : CardWidth, across) })
            {
                if (width < NarrowestCard)
                    continue;
                float scale = MathF.Min(1, down / Height(notice, width));
                if (scale >= LeastScale && (best is null || scale > best.Value.Scale + 0.001f))
                    best = (width, scale, i);
            }
            // A room earlier in the order is kept when it shrinks the card but a little.
            if (best is { Scale: >= GoodScale })
                break;
        }
        if (best is not var (cardWidth, cardScale, chosen))
        {
            card.SetActive(false);
            return;
        }
        float height = Lay(notice, cardWidth);
        var place = rooms[chosen];
        float x = (place.Left + place.Right) / 2 - canvas.X / 2;
        float top = canvas.Y / 2 - place.Top - TopMargin;
        card.Transform.LocalScale = new Vector3(cardScale, cardScale, 1);
        card.Transform.LocalPosition = new Vector3(x, top - height * cardScale / 2, 0);
        card.SetActive(true);
    }

    /// <summary>
    /// Finds the card and heading of every dialog that is open, in canvas pixels (left, top, right, bottom; y down). A
    /// dialog's panel rests in the middle of the canvas; while it slides in or out, its card is taken where it rests.
    /// </summary>
    private void FindOpenDialogs()
    {
        dialogs.Clear();
        foreach (var dialogCard in World.FindAllWithTag(SceneObject.DialogTag))
        {
            var panel = dialogCard.Parent;
            var shift = panel is null ? Vector2.Zero : new Vector2(panel.Transform.Position.X, -panel.Transform.Position.Y);
            var parts = new List<SceneObject> { dialogCard };
            // Its heading's lines, on the card or on the panel, whose boxes may reach beyond the card.
            AddHeadings(panel ?? dialogCard, parts);
            float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
            foreach (var part in parts)
            {
                var rect = CanvasRect.Of(part.Transform);
                l = MathF.Min(l, rect.Left - shift.X);
                t = MathF.Min(t, rect.Top - shift.Y);
                r = MathF.Max(r, rect.Right - shift.X);
                b = MathF.Max(b, rect.Bottom - shift.Y);
            }
            dialogs.Add((l, t, r, b));
        }
    }

    private static void AddHeadings(SceneObject under, List<SceneObject> parts)
    {
        foreach (var child in under.Children)
        {
            if (!child.ActiveSelf)
                continue;
            if (child.Name == "Heading")
                parts.AddRange(child.ChildCount > 0 ? child.Children.Where(c => c.ActiveSelf) : [child]);
            else
                AddHeadings(child, parts);
        }
    }

    /// <summary>The texts of a notice on a card of this width: each with its lines, its size, its alignment and its height.</summary>
    private static List<(string Text, float Size, TextAlign Align, float Height)> Blocks(Notice notice, float width)
    {
        float room = width - SideRoom;
        int urduColumns = (int)(room / (UrduSize * UrduCharacter)), englishColumns = (int)(room / (EnglishSize * EnglishCharacter));
        var blocks = new List<(string, float, TextAlign, float)>();
        void Add(string text, bool rightToLeft, TextAlign align)
        {
            string lines = rightToLeft ? ArabicShaper.Shape(TextWrap.Wrap(text, urduColumns)) : TextWrap.Wrap(text, englishColumns, breakAfter: "/");
            float size = rightToLeft ? UrduSize : EnglishSize;
            blocks.Add((lines, size, align, lines.Split('\n').Length * size * (rightToLeft ? NastaliqLine : EnglishLine)));
        }
        Add(notice.Urdu, true, TextAlign.Centre);
        Add(notice.English, false, TextAlign.Centre);
        // What is written out, a paragraph at a time: an Urdu one set to the right, the rest to the left, each run of
        // its lines in its own script's size (a link under an Urdu line is not drawn at the Urdu's size).
        foreach (var paragraph in (notice.Message ?? "").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var align = FontPair.StartsRightToLeft(paragraph) ? TextAlign.Right : TextAlign.Left;
            var lines = paragraph.Split('\n');
            for (int start = 0, end; start < lines.Length; start = end)
            {
                bool rightToLeft = FontPair.StartsRightToLeft(lines[start]);
                for (end = start + 1; end < lines.Length && FontPair.StartsRightToLeft(lines[end]) == rightToLeft; end++)
                {
                }
                Add(string.Join('\n', lines[start..end]), rightToLeft, align);
            }
        }
        return blocks;
    }

    private static float Height(Notice notice, float width) => Height(Blocks(notice, width));

    private static float Height(List<(string Text, float Size, TextAlign Align, float Height)> blocks) =>
        TopRoom + BottomRoom + blocks.Sum(b => b.Height) + Between * (blocks.Count - 1);

    /// <summary>Lays the card out at this width, its texts one under another from the top; returns its height.</summary>
    private float Lay(Notice notice, float width)
    {
        var blocks = Blocks(notice, width);
        float height = Height(blocks);
        card.Transform.Size = new Vector2(width, height);
        while (messages.Count < blocks.Count - 2)
            messages.Add(Ui.Label(World, "Message", card, Vector2.Zero, Vector2.One, "", EnglishSize, Theme.Paper).Get<Text>());
        float y = height / 2 - TopRoom;
        for (int i = 0; i < 2 + messages.Count; i++)
        {
            var text = i == 0 ? urdu : i == 1 ? english : messages[i - 2];
            if (i >= blocks.Count)
            {
                text.Value = "";
                continue;
            }
            var (lines, size, align, blockHeight) = blocks[i];
            text.Value = lines;
            text.FontSize = size;
            text.Align = align;
            text.Transform.Size = new Vector2(width - SideRoom, blockHeight);
            text.Transform.LocalPosition = new Vector3(0, y - blockHeight / 2, 0);
            y -= blockHeight + Between;
        }
        return height;
    }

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
