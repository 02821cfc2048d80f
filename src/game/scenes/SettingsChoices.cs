using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// The settings' two choices as the menu and level scenes place them, one row under the other: the
/// Urdu face, "نستعلیق" on the right (as Urdu reads, the first) and "نسخ" on its left; and the digits,
/// "ہندسے" with "Digits" under it on the right, then "۱۲۳" and "123". The chosen button of each row is
/// lit. Every button is as wide and as tall as its word needs at <see cref="TextSize"/> in either face,
/// so no name is drawn smaller than the other.
/// </summary>
public static class SettingsChoices
{
    /// <summary>The size of the choices' words, the size of the other buttons' words on the settings panels.</summary>
    public const float TextSize = 28f;

    /// <summary>The face buttons: Nastaliq's cascade is two ems tall, and the English line sits under it.</summary>
    public static readonly Vector2 NastaliqButton = new(132, 82);
    public static readonly Vector2 NaskhButton = new(96, 82);

    public static readonly Vector2 DigitsButton = new(88, 56);

    /// <summary>From the centre of the face row to the centre of the digits row.</summary>
    public const float RowPitch = 86f;

    /// <summary>The height both rows take.</summary>
    public static float Height => NastaliqButton.Y / 2 + RowPitch + DigitsButton.Y / 2;

    private const float Gap = 10f;

    /// <summary>Builds both rows, the face row centred on <paramref name="position"/>; returns the holder of each.</summary>
    public static (FaceChoice Face, DigitsChoice Digits) Build(World world, SceneObject parent, Vector2 position, AudioSource? click = null) =>
        (Face(world, parent, position, click), Digits(world, parent, position - new Vector2(0, RowPitch), click));

    private static FaceChoice Face(World world, SceneObject parent, Vector2 position, AudioSource? click)
    {
        var row = Row(world, "FaceChoice", parent, position, new Vector2(NastaliqButton.X + Gap + NaskhButton.X, NastaliqButton.Y));
        float right = (NastaliqButton.X + Gap + NaskhButton.X) / 2;
        var nastaliq = Widgets.Button(world, "Nastaliq", row, new Vector2(right - NastaliqButton.X / 2, 0), NastaliqButton, "نستعلیق", "Nastaliq", Theme.Gold, Theme.Ink, TextSize);
        var naskh = Widgets.Button(world, "Naskh", row, new Vector2(-right + NaskhButton.X / 2, 0), NaskhButton, "نسخ", "Naskh", Theme.BackgroundDeep, Theme.Paper, TextSize);
        var choice = row.Add(new FaceChoice
        {
            nastaliq_btn = nastaliq.SceneObject.Get<Image>(),
            naskh_btn = naskh.SceneObject.Get<Image>(),
            nastaliq_txts = Texts(nastaliq.SceneObject),
            naskh_txts = Texts(naskh.SceneObject),
            chosen = Theme.Gold,
            other = Theme.BackgroundDeep,
            chosenInk = Theme.Ink,
            otherInk = Theme.Paper,
        });
        OnPress(nastaliq, click, choice.OnNastaliq);
        OnPress(naskh, click, choice.OnNaskh);
        return choice;
    }

    private static DigitsChoice Digits(World world, SceneObject parent, Vector2 position, AudioSource? click)
    {
        const float captionWidth = 96;
        float width = captionWidth + 2 * (Gap + DigitsButton.X);
        var row = Row(world, "DigitsChoice", parent, position, new Vector2(width, DigitsButton.Y));
        float right = width / 2;
        var caption = world.CreateObject("Caption", row);
        caption.Transform.LocalPosition = new Vector3(right - captionWidth / 2, 0, 0);
        Ui.Label(world, "Urdu", caption, new Vector2(0, 9), new Vector2(captionWidth, 40), Platform.Text.ArabicShaper.Shape("ہندسے"), 26, Theme.Paper);
        Ui.Label(world, "English", caption, new Vector2(0, -20), new Vector2(captionWidth, 18), "Digits", 14, Theme.Mist);
        float first = right - captionWidth - Gap - DigitsButton.X / 2;
        var urdu = Widgets.Button(world, "UrduDigits", row, new Vector2(first, 0), DigitsButton, "۱۲۳", "", Theme.Gold, Theme.Ink, TextSize);
        var western = Widgets.Button(world, "WesternDigits", row, new Vector2(first - Gap - DigitsButton.X, 0), DigitsButton, "", "", Theme.BackgroundDeep, Theme.Paper, TextSize);
        // Each button shows its own digits, whichever are chosen.
        var westernLabel = Widgets.Labels(western).Urdu;
        westernLabel.Value = "123";
        westernLabel.KeepsDigits = true;
        Widgets.Labels(urdu).Urdu.KeepsDigits = true;
        var choice = row.Add(new DigitsChoice
        {
            urdu_btn = urdu.SceneObject.Get<Image>(),
            western_btn = western.SceneObject.Get<Image>(),
            urdu_txts = Texts(urdu.SceneObject),
            western_txts = Texts(western.SceneObject),
            chosen = Theme.Gold,
            other = Theme.BackgroundDeep,
            chosenInk = Theme.Ink,
            otherInk = Theme.Paper,
        });
        OnPress(urdu, click, choice.OnUrdu);
        OnPress(western, click, choice.OnWestern);
        return choice;
    }

    private static SceneObject Row(World world, string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var row = world.CreateObject(name, parent);
        row.Transform.LocalPosition = new Vector3(position, 0);
        row.Transform.Size = size;
        return row;
    }

    private static void OnPress(Button button, AudioSource? click, Action choose) =>
        button.Clicked += () =>
        {
            click?.Play();
            choose();
        };

    private static Text[] Texts(SceneObject button) => [.. button.Children.Select(c => c.GetComponent<Text>()).OfType<Text>()];
}
