using System.Numerics;
using Qirtaly.Platform.Engine;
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
    private UI.Text noteText = null!;
    private float noteLeft;

    public bool IsShown => sheet.ActiveSelf;

    public static ShareSheetView Build(World world, HouseStyle style, ShareSheet service)
    {
        var root = world.CreateObject(RootName);
        var view = root.Add(new ShareSheetView());
        world.KeepAcrossLoads(root);

        view.sheet = world.CreateObject("Sheet", root);
        var veil = Ui.Rect(world, "Veil", view.sheet, Vector2.Zero, new Vector2(Camera.CanvasWidth, Camera.CanvasHeight), style.Veil).Add(new Button());
        veil.Clicked += service.Cancel;

        var card = Ui.Rect(world, "Card", view.sheet, new Vector2(0, -232), new Vector2(508, 456), style.Card, style.CardSprite);
        card.Add(new PointerArea()); // a press on the card itself goes nowhere
        view.title = Ui.Label(world, "Title", card, new Vector2(0, 188), new Vector2(460, 48), "", 34, style.Ink).Get<UI.Text>();
        view.message = Ui.Label(world, "Message", card, new Vector2(0, 62), new Vector2(460, 180), "", 18, style.Muted, TextAlign.Left).Get<UI.Text>();
        Choice(world, "Copy", card, new Vector2(-118, -88), new Vector2(224, 72), "Copy text", style.Accent, style).Clicked += service.Copy;
        Choice(world, "Email", card, new Vector2(118, -88), new Vector2(224, 72), "E-mail", style.Accent, style).Clicked += service.Email;
        Choice(world, "Cancel", card, new Vector2(0, -180), new Vector2(460, 64), "Cancel", style.Quiet, style).Clicked += service.Cancel;
        view.sheet.SetActive(false);

        view.note = Ui.Rect(world, "Note", root, new Vector2(0, -400), new Vector2(320, 56), style.Card, style.ButtonSprite);
        view.noteText = Ui.Label(world, "Label", view.note, Vector2.Zero, new Vector2(320, 56), "", 22, style.Ink).Get<UI.Text>();
        view.note.SetActive(false);
        return view;
    }

    private static Button Choice(World world, string name, SceneObject card, Vector2 position, Vector2 size, string label, Color colour, HouseStyle style) =>
        Ui.Button(world, name, card, position, size, label, colour, 28, style.ButtonText, style.ButtonSprite);

    public void Show(string heading, string subject, string text)
    {
        title.Value = heading;
        message.Value = subject + "\n" + TextWrap.Wrap(text, WrapColumns);
        note.SetActive(false);
        sheet.SetActive(true);
    }

    public void Hide() => sheet.SetActive(false);

    /// <summary>Shows a short note for a moment of real time (it stays the same length while the game is paused).</summary>
    public void Notify(string text)
    {
        noteText.Value = text;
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
