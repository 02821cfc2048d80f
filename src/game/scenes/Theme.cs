using System.Numerics;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>The game's look and sound in one place: palette, sizes, sprites and synthesised clips.</summary>
public static class Theme
{
    // Palette
    public static readonly Color Background = Color.FromHex("#12343B");
    public static readonly Color BackgroundDeep = Color.FromHex("#0B2227");
    public static readonly Color Ink = Color.FromHex("#12343B");
    public static readonly Color Paper = Color.FromHex("#F6EEDF");
    public static readonly Color Gold = Color.FromHex("#F2B134");
    // Colours that buttons are filled with are dark enough for white words on them, and colours that
    // words are drawn in on the dark background light enough: 4.5 to 1 at least, as WCAG asks of text.
    public static readonly Color Coral = Color.FromHex("#B93E26");

    /// <summary>Coral for words on the dark background: a warning, a wrong word.</summary>
    public static readonly Color CoralInk = Color.FromHex("#FF8A6B");
    public static readonly Color Mist = Color.FromHex("#C9DDE0");
    public static readonly Color PathColour = Color.FromHex("#F2B134E0");
    public static readonly Color WheelDisk = Color.FromHex("#FFFFFF22");
    public static readonly Color Leaf = Color.FromHex("#2B7653");
    public static readonly Color Sea = Color.FromHex("#236776");
    public static readonly Color Card = Color.FromHex("#1C4A53");
    public static readonly Color Veil = Color.FromHex("#0B2227D9");
    public static readonly Color Locked = Color.FromHex("#F6EEDF38");

    /// <summary>A button that is switched off (the music): grey, dark enough for its white words.</summary>
    public static readonly Color MusicOff = Color.FromHex("#52696E");

    /// <summary>A colour made light enough to be read on the dark background, such as a category's for its heading.</summary>
    public static Color Lightened(Color colour) => Color.Lerp(colour, Paper, 0.45f) with { A = 1 };

    // Sizes, in canvas pixels
    public const float HeaderY = 444f;
    /// <summary>
    /// With BoardSize this covers y from 67 to 377, which keeps the boxes above MessageY at 26.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(0, 222);
    public static readonly Vector2 BoardSize = new(500, 310);
    /// <summary>
    /// A cap that matters only on small boards: three rows of up to five letters could have boxes
    /// of 92, so they get 76, while six such rows are held to about 46.7 by the board's height.
    /// </summary>
    public const float MaxBoxSize = 76f;
    public const float BoxGap = 6f;
    public static readonly Vector2 WheelCentre = new(0, -258);
    /// <summary>
    /// A letter button of 92 centred this far out reaches 125 + 46 = 171, just inside the 175 that
    /// half of WheelDiameter gives.
    /// </summary>
    public const float WheelRadius = 125f;
    public const float WheelDiameter = 350f;
    public const float LetterButtonSize = 92f;
    public const float PreviewY = -44f;
    public const float MessageY = 26f;

    // The landscape layout of a level: the top bar across, the board on the left, the wheel with the
    // preview above it and its buttons beside it on the right.
    public const float LandscapeHeaderY = 255f;
    public static readonly Vector2 LandscapeBoardCentre = new(-262, -22);
    public static readonly Vector2 LandscapeBoardSize = new(490, 440);
    public const float LandscapeMaxBoxSize = 96f;
    public static readonly Vector2 LandscapeWheelCentre = new(270, -62);
    public const float LandscapeWheelScale = 0.95f;
    public const float LandscapePreviewY = 138f;
    public const float LandscapeMessageY = 190f;

    /// <summary>Where a thing laid out around the portrait wheel stands around the landscape one.</summary>
    public static Vector2 AroundLandscapeWheel(Vector2 portrait) => LandscapeWheelCentre + (portrait - WheelCentre) * LandscapeWheelScale;

    /// <summary>The tallest card that fits the landscape canvas with a margin above and below.</summary>
    public const float LandscapeCardHeight = 560f;

    /// <summary>The strip along the bottom that the advertising banner may take: nothing to press goes there (portrait, then landscape).</summary>
    public const float BannerTop = -960f / 2 + BannerHeight;

    public const float LandscapeBannerTop = -600f / 2 + BannerHeight;

    private const float BannerHeight = 44f;

    // Sprites: shared instances, because the game compares sprites by identity.
    public static readonly Sprite BlankBox = new("blank box", SpriteShape.RoundedRectangle) { Roundness = 0.18f, Tint = Color.FromHex("#FFFFFF"), Outline = Color.FromHex("#9FC3C8"), OutlineWidth = 2f };
    public static readonly Sprite FilledBox = new("filled box", SpriteShape.RoundedRectangle) { Roundness = 0.18f, Tint = Gold };
    public static readonly Sprite Round = new("round", SpriteShape.Circle);
    public static readonly Sprite Pill = new("pill", SpriteShape.RoundedRectangle) { Roundness = 0.5f };
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle) { Roundness = 0.08f };
    /// <summary>
    /// Set up just like Pill, yet a separate object: sharing one instance would make the two equal
    /// wherever sprites are compared by identity.
    /// </summary>
    public static readonly Sprite Strip = new("path strip", SpriteShape.RoundedRectangle) { Roundness = 0.5f };
    public static readonly Sprite WheelRing = new("wheel", SpriteShape.Circle);
    public static readonly Sprite CardSprite = new("card", SpriteShape.RoundedRectangle) { Roundness = 0.08f, Outline = Color.FromHex("#F2B13499"), OutlineWidth = 2f };
    public static readonly Sprite Tile = new("tile", SpriteShape.RoundedRectangle) { Roundness = 0.22f };
    public static readonly Sprite Ring = new("ring", SpriteShape.Ring) { RingThickness = 0.28f };
    public static readonly Sprite Gem = new("gem", SpriteShape.Diamond);
    public static readonly Sprite HandPart = new("hand", SpriteShape.RoundedRectangle) { Roundness = 0.5f, Tint = Paper, Outline = Ink, OutlineWidth = 2f };
    public static readonly Sprite Rays = new("rays", SpriteShape.Rectangle) { Texture = RaysTexture(128, 14) };

    /// <summary>The look of the platform's cards (adverts, the share sheet).</summary>
    public static readonly HouseStyle House = new()
    {
        Veil = Color.FromHex("#0B2227CC"),
        Card = Paper,
        CardSprite = Panel,
        Ink = Ink,
        Muted = Color.FromHex("#4F6F75"),
        Accent = Color.FromHex("#2B7653"),
        Quiet = Color.FromHex("#52696E"),
        ButtonText = Color.White,
        ButtonSprite = Pill,
    };

    /// <summary>Soft rays from the centre, fading outwards: the light that turns behind the title.</summary>
    private static SpriteTexture RaysTexture(int size, int rays)
    {
        var rgba = new byte[size * size * 4];
        // The middle falls between pixels when size is even (63.5 for 128), so the picture is
        // symmetrical. The size must be above 1, because the next steps divide by c.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                // Distance as a share of the half width: 1 at the middle of an edge and about 1.41
                // in a corner.
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                // A wave from 0 to 1 that peaks once per ray around the circle. The count is a
                // whole number, so the wave meets itself where Atan2 jumps from pi to -pi.
                float ray = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(dy, dx) * rays);
                // Cubing narrows the rays (0.5 becomes 0.125), and the last term is a faint glow
                // that also fills the gaps. At r = 0.5 a ray's middle gets 0.25 + 0.125 = 0.375
                // and a gap 0.125. From r = 1 outwards all is clear, so the square's corners don't
                // show.
                float a = r >= 1 ? 0 : MathF.Pow(ray, 3) * (1 - r) * (1 - r) + (1 - r) * 0.25f;
                int at = (y * size + x) * 4;
                // The shape is in the alpha alone; the pixels stay white so that the colour can
                // come from the image using the sprite, such as the splash's gold.
                rgba[at] = rgba[at + 1] = rgba[at + 2] = 255;
                // Close to the centre the sum can pass 1, towards 1.25 on a ray, so it is clamped
                // before it is scaled to fit a byte.
                rgba[at + 3] = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
            }
        }
        return new SpriteTexture(size, size, rgba);
    }

    /// <summary>The sounds, made once per process.</summary>
    public static class Sounds
    {
        public static readonly AudioClip Click = ClipSynth.Clip("click", ClipSynth.Note(1320, 0.07f, ClipSynth.Wave.Sine, 0.35f, endFrequency: 990, decay: 45));
        public static readonly AudioClip Buzzer = ClipSynth.Clip("buzzer", ClipSynth.Note(110, 0.35f, ClipSynth.Wave.Square, 0.22f, endFrequency: 92, decay: 5));

        /// <summary>A word that is not the level's: two soft falling notes, a shrug rather than the buzzer's "no".</summary>
        public static readonly AudioClip WrongWord = ClipSynth.Clip("wrong word", ClipSynth.Sequence(
            (0f, ClipSynth.Note(440, 0.12f, ClipSynth.Wave.Sine, 0.16f, endFrequency: 415, attack: 0.01f, decay: 16)),
            (0.1f, ClipSynth.Note(330, 0.22f, ClipSynth.Wave.Sine, 0.14f, endFrequency: 300, attack: 0.01f, decay: 11))));
        public static readonly AudioClip BoxFill = ClipSynth.Clip("box fill", ClipSynth.Sequence(
            (0f, ClipSynth.Note(784, 0.25f, ClipSynth.Wave.Triangle, 0.35f, decay: 12)),
            (0.06f, ClipSynth.Note(1175, 0.3f, ClipSynth.Wave.Triangle, 0.3f, decay: 10))));
        public static readonly AudioClip Praise = ClipSynth.Clip("praise", ClipSynth.Sequence(
            (0f, ClipSynth.Note(523, 0.18f, ClipSynth.Wave.Triangle, 0.3f, decay: 9)),
            (0.09f, ClipSynth.Note(659, 0.18f, ClipSynth.Wave.Triangle, 0.3f, decay: 9)),
            (0.18f, ClipSynth.Note(784, 0.4f, ClipSynth.Wave.Triangle, 0.32f, decay: 6))));
        public static readonly AudioClip Button = ClipSynth.Clip("button", ClipSynth.Note(880, 0.06f, ClipSynth.Wave.Triangle, 0.3f, decay: 50));
        /// <summary>
        /// Starts with the same three pitches as Praise, C, E and G, but spaces them wider and adds
        /// the C an octave above the first.
        /// </summary>
        public static readonly AudioClip Complete = ClipSynth.Clip("level complete", ClipSynth.Sequence(
            (0f, ClipSynth.Note(523, 0.3f, ClipSynth.Wave.Triangle, 0.3f, decay: 5)),
            (0.15f, ClipSynth.Note(659, 0.3f, ClipSynth.Wave.Triangle, 0.3f, decay: 5)),
            (0.3f, ClipSynth.Note(784, 0.3f, ClipSynth.Wave.Triangle, 0.3f, decay: 5)),
            (0.45f, ClipSynth.Note(1047, 0.7f, ClipSynth.Wave.Triangle, 0.35f, decay: 3))));
    }
}
