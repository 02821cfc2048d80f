using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Platform.Services;

/// <summary>
/// The share sheet's card: a veil over the whole game that takes every press while it is shown (a
/// press on the veil cancels, as on the phone), the card with the title, the message and three
/// choices, and a short note after a copy. It sits on a kept object, so it is drawn above any scene.
/// </summary>
internal sealed class ShareSheetView : Behaviour
{
    public const string RootName = "ShareSheet";
    public const float NoteSeconds = 1.6f;

    // The message is shown wrapped at this many characters a line, which fits the card at its font size.
    private const int WrapColumns = 52;

    private SceneObject sheet = null!;
    private SceneObject note = null!;
    private UI.Text title = null!;
    private UI.Text message = null!;
    private UI.Text rightToLeft = null!;
    private UI.Text noteText = null!;
    private UI.Text noteSubtitle = null!;
    private ShareSheetTexts texts = new();
    private float noteLeft;

    public bool IsShown => sheet.ActiveSelf;

    public static ShareSheetView Build(World world, HouseStyle style, ShareSheetTexts texts, ShareSheet service)
    {
        var root = world.CreateObject(RootName);
        var view = root.Add(new ShareSheetView { texts = texts });
        world.KeepAcrossLoads(root);

        view.sheet = world.CreateObject("Sheet", root);
        var veilObject = Layouts.CanvasRect(world, "Veil", view.sheet, style.Veil);
        // A veil as the dialogs' are: what lies under it is out of the keyboard's reach too.
        veilObject.Get<Image>().BlocksPointer = true;
        var veil = veilObject.Add(new Button());
        veil.Clicked += service.Cancel;

        // Tall enough for a message of a few lines in each of two languages.
        // On a landscape canvas the card is wide: the two paragraphs side by side, the three choices in a row.
        var card = Ui.Rect(world, "Card", view.sheet, new Vector2(0, -132), new Vector2(508, 660), style.Card, style.CardSprite);
        card.Add(new PointerArea()); // a press on the card itself goes nowhere
        card.Tag = SceneObject.DialogTag;
        card.Place(landscape: Vector2.Zero, landscapeSize: new Vector2(980, 520));
        Ui.Label(world, "Heading", card, new Vector2(0, 292), new Vector2(460, 44), texts.Heading, 28, style.Ink).Place(landscape: new Vector2(0, 222));
        var title = Ui.Label(world, "Title", card, new Vector2(0, 254), new Vector2(460, 36), "", 26, style.Muted);
        title.Place(landscape: new Vector2(0, 184));
        view.title = title.Get<UI.Text>();
        // A paragraph in a right-to-left script stands above the others (on the right, side by side), set to the right with room for its tall lines.
        var rightToLeft = Ui.Label(world, "RightToLeft", card, new Vector2(0, 165), new Vector2(460, 134), "", 18, style.Muted, TextAlign.Right);
        rightToLeft.Place(landscape: new Vector2(242, 40), landscapeSize: new Vector2(460, 200));
        view.rightToLeft = rightToLeft.Get<UI.Text>();
        var message = Ui.Label(world, "Message", card, new Vector2(0, 10), new Vector2(460, 170), "", 18, style.Muted, TextAlign.Left);
        message.Place(landscape: new Vector2(-242, 40), landscapeSize: new Vector2(460, 200));
        view.message = message.Get<UI.Text>();
        var copy = Choice(world, "Copy", card, new Vector2(-118, -142), new Vector2(224, 80), texts.Copy, texts.CopySubtitle, style.Accent, style, new Vector2(-358, -180));
        copy.Clicked += service.Copy;
        copy.IsDefault = true;
        Choice(world, "Email", card, new Vector2(118, -142), new Vector2(224, 80), texts.Email, texts.EmailSubtitle, style.Accent, style, new Vector2(-122, -180)).Clicked += service.Email;
        var cancel = Choice(world, "Cancel", card, new Vector2(0, -236), new Vector2(460, 72), texts.Cancel, texts.CancelSubtitle, style.Quiet, style, new Vector2(238, -180));
        cancel.Clicked += service.Cancel;
        cancel.IsCancel = true;
        view.sheet.SetActive(false);

        // The note stands in the upper middle of the canvas, where a menu's title ends and its buttons begin.
        view.note = Ui.Rect(world, "Note", root, new Vector2(0, 180), new Vector2(360, 84), style.Card, style.ButtonSprite);
        bool twoLines = texts.CopiedSubtitle.Length > 0;
        view.noteText = Ui.Label(world, "Label", view.note, new Vector2(0, twoLines ? 12 : 0), new Vector2(330, twoLines ? 44 : 70), "", 24, style.Ink).Get<UI.Text>();
        view.noteSubtitle = Ui.Label(world, "Subtitle", view.note, new Vector2(0, -25), new Vector2(330, 22), "", 16, style.Muted).Get<UI.Text>();
        view.note.SetActive(false);
        return view;
    }

    /// <summary>A choice: its line, and a small line under it when there is one.</summary>
    private static Button Choice(World world, string name, SceneObject card, Vector2 position, Vector2 size, string label, string subtitle, Color colour, HouseStyle style, Vector2 landscape)
    {
        Button button;
        if (subtitle.Length == 0)
            button = Ui.Button(world, name, card, position, size, label, colour, 28, style.ButtonText, style.ButtonSprite);
        else
        {
            button = Ui.Button(world, name, card, position, size, "", colour, 28, style.ButtonText, style.ButtonSprite);
            Ui.Label(world, "Line", button.SceneObject, new Vector2(0, 10), new Vector2(size.X - 16, size.Y * 0.55f), label, 24, style.ButtonText);
            Ui.Label(world, "Subtitle", button.SceneObject, new Vector2(0, -size.Y / 2 + 15), new Vector2(size.X - 16, 20), subtitle, 15, style.ButtonText);
        }
        button.SceneObject.Place(landscape: landscape);
        return button;
    }

    public void Show(string heading, string subject, string text)
    {
        title.Value = heading;
        var paragraphs = text.ReplaceLineEndings("\n").Split("\n\n");
        rightToLeft.Value = string.Join("\n\n", paragraphs.Where(FontPair.StartsRightToLeft).Select(p => TextWrap.Wrap(p, WrapColumns)));
        message.Value = subject + "\n" + TextWrap.Wrap(string.Join("\n\n", paragraphs.Where(p => !FontPair.StartsRightToLeft(p))), WrapColumns);
        note.SetActive(false);
        sheet.SetActive(true);
        // While the sheet is up, only it takes input: its veil the pointer, and the keys, so the scene under it hears none.
        Input.TakeKeys(this, true);
    }

    public void Hide()
    {
        sheet.SetActive(false);
        Input.TakeKeys(this, false);
    }

    /// <summary>Shows the note that the text was copied, for a moment of real time (it stays the same length while the game is paused).</summary>
    public void NotifyCopied()
    {
        noteText.Value = texts.Copied;
        noteSubtitle.Value = texts.CopiedSubtitle;
        noteLeft = NoteSeconds;
        note.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (noteLeft <= 0)
            return;
        noteLeft -= Time.UnscaledDelta;
        if (noteLeft <= 0)
            note.SetActive(false);
    }
}
