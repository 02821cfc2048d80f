using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// The pieces the menu and level scenes are made of, in the game's look: buttons that say what they
/// do in Urdu with a small English line, headings, the slide of a panel, and the veiled card of an overlay.
/// </summary>
public static class Widgets
{
    /// <summary>How far a screen's pieces slide, and how long a slide takes.</summary>
    public const float SlideSeconds = 0.4f;

    /// <summary>A button with an Urdu label (its first child) and a small English line under it.</summary>
    public static Button Button(World world, string name, SceneObject parent, Vector2 position, Vector2 size, string urdu, string english,
        Color colour, Color? ink = null, float urduSize = 0, Sprite? sprite = null)
    {
        var obj = Ui.Rect(world, name, parent, position, size, colour, sprite ?? Theme.Pill);
        var text = ink ?? Color.White;
        float big = urduSize > 0 ? urduSize : MathF.Min(36, size.Y * 0.42f);
        float small = MathF.Max(13, big * 0.42f);
        bool twoLines = english.Length > 0;
        var (urduBox, englishBox) = LabelBoxes(size, small, twoLines);
        Ui.Label(world, "Label", obj, urduBox.Position, urduBox.Size, ArabicShaper.Shape(urdu), big, text);
        if (twoLines)
            Ui.Label(world, "English", obj, englishBox.Position, englishBox.Size, english, small, text);
        return obj.Add(new Button());
    }

    /// <summary>
    /// Where a button's lines go: the Urdu takes the button but for a strip at the bottom for the English
    /// line; each text is centred by its ink in its own box, and made smaller if its ink would not fit it.
    /// </summary>
    private static ((Vector2 Position, Vector2 Size) Urdu, (Vector2 Position, Vector2 Size) English) LabelBoxes(Vector2 size, float small, bool twoLines)
    {
        float inner = size.Y - 8;
        float englishHeight = twoLines ? MathF.Min(small * 1.3f, inner * 0.4f) : 0;
        float urduHeight = inner - englishHeight;
        return ((new Vector2(0, inner / 2 - urduHeight / 2), new Vector2(size.X - 16, urduHeight)),
                (new Vector2(0, -inner / 2 + englishHeight / 2), new Vector2(size.X - 16, englishHeight)));
    }

    /// <summary>Where a button made by <see cref="Button"/> goes in the landscape layout, and its size there (its lines follow).</summary>
    public static Button Place(this Button button, Vector2 landscape, Vector2? landscapeSize = null)
    {
        var obj = button.SceneObject;
        bool resized = landscapeSize is { } wanted && wanted != obj.Transform.Size;
        obj.Place(landscape: landscape, landscapeSize: landscapeSize);
        if (resized)
        {
            var size = landscapeSize!.Value;
            var (urdu, english) = Labels(button);
            var (urduBox, englishBox) = LabelBoxes(size, english?.FontSize ?? 0, english is not null);
            urdu.SceneObject.Place(landscape: urduBox.Position, landscapeSize: urduBox.Size);
            english?.SceneObject.Place(landscape: englishBox.Position, landscapeSize: englishBox.Size);
        }
        return button;
    }

    /// <summary>The Urdu label of a button made by <see cref="Button"/>, and its English line (null when it has none).</summary>
    public static (Text Urdu, Text? English) Labels(Button button)
    {
        var obj = button.SceneObject;
        return (obj.GetChild(0).Get<Text>(), obj.ChildCount > 1 && obj.GetChild(1).Name == "English" ? obj.GetChild(1).Get<Text>() : null);
    }

    /// <summary>An Urdu heading with a small English line under it, centred on a point.</summary>
    public static SceneObject Heading(World world, string name, SceneObject parent, Vector2 position, string urdu, string english,
        float urduSize = 40, Color? colour = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        var c = colour ?? Theme.Paper;
        Ui.Label(world, "Urdu", obj, new Vector2(0, urduSize * 0.22f), new Vector2(480, urduSize * 1.6f), ArabicShaper.Shape(urdu), urduSize, c);
        Ui.Label(world, "English", obj, new Vector2(0, -urduSize * 0.85f - 4), new Vector2(480, 24), english, MathF.Max(14, urduSize * 0.4f), Theme.Mist);
        return obj;
    }

    /// <summary>Gives a piece its own slide: in from the right when shown, out to the left on "slideverse", by a canvas's width.</summary>
    public static Animator Slides(SceneObject obj, float delay = 0)
    {
        return obj.Add(new Animator
        {
            SlideFrom = new Vector2(1, 0),
            SlideTo = new Vector2(-1, 0),
            Duration = SlideSeconds,
            Delay = delay,
        });
    }

    /// <summary>A piece that takes the trigger "slideverse" with its panel but moves only with it.</summary>
    public static Animator Still(SceneObject obj) => obj.Add(new Animator { SlideFrom = Vector2.Zero, SlideTo = Vector2.Zero, SlideInOnShow = false });

    /// <summary>A round button with a small Urdu word and an English line, for the level's controls.</summary>
    public static Button Round(World world, string name, SceneObject parent, Vector2 position, float size, string urdu, string english, Color colour, Color? ink = null) =>
        Button(world, name, parent, position, new Vector2(size, size), urdu, english, colour, ink, size * 0.28f, Theme.Round);

    /// <summary>Gives an overlay its slide as a whole: up from below when shown, back down on "slideverse", by a canvas's height.</summary>
    public static Animator Rises(SceneObject obj)
    {
        return obj.Add(new Animator
        {
            SlideFrom = new Vector2(0, -1),
            SlideTo = new Vector2(0, -1),
            Duration = SlideSeconds,
        });
    }

    /// <summary>
    /// An overlay: a veil over the whole canvas that takes every press (the panel's own image) and a card on
    /// it (its child 0), in the landscape layout as large as <paramref name="landscapeCard"/> (as in portrait when null), in the middle.
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) Overlay(World world, string name, SceneObject? parent, Vector2 cardSize, float cardY = 20, Vector2? landscapeCard = null)
    {
        var panel = Layouts.CanvasRect(world, name, parent, Theme.Veil);
        panel.Get<Image>().BlocksPointer = true;
        var card = Ui.Rect(world, "Card", panel, new Vector2(0, cardY), cardSize, Theme.Card, Theme.CardSprite);
        card.Tag = SceneObject.DialogTag;
        // A card as tall as the landscape canvas allows stands in its middle.
        var size = landscapeCard ?? cardSize;
        card.Place(landscape: new Vector2(0, size.Y > Theme.LandscapeCardHeight ? 0 : MathF.Min(cardY, (Theme.LandscapeCardHeight - size.Y) / 2)), landscapeSize: size);
        return (panel, card);
    }
}
