using System.Globalization;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.WindowProbe;

/// <summary>
/// Opens the window host on a small scene, runs it for a number of frames and can save a screenshot,
/// so tests and benchmarks can look at real pixels in a process of their own.
/// <code>
/// WindowProbe [--scene texts|letters|plain|moving|growing|grown] [--frames N] [--window-size WxH] [--screenshot FILE] [--whole-window] [--bad-x-request]
///             [--font FILE] [--font-folder DIR] [--face nastaliq|naskh] [--frame-times FILE]
/// </code>
/// With a screenshot it also writes FILE.boxes.txt: one line per text box, "name left top width height
/// ink-left ink-top ink-right ink-bottom font-size" in canvas pixels, the ink as the host lays the text out.
/// At the end it prints how many frames drew on the canvas and how many showed it in the window (those the
/// X server's exposure events asked for apart). The
/// "moving" scene is the plain one with a box that moves for its first <see cref="MovingFrames"/> frames. The
/// "growing" scene has two lines of Urdu digits of one size, the second of which becomes <see cref="GrownLine"/>,
/// digits the first frames did not draw, in frame <see cref="GrowingFrame"/>; "grown" shows it so from the start.
/// </summary>
public static class Program
{
    /// <summary>"Urdu is a beautiful language", in logical order, as the text element takes it.</summary>
    public const string UrduSentence = "اردو ایک خوبصورت زبان ہے";

    public const string DigitLine = "0123456789 \u06F0\u06F1\u06F2\u06F3\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9";

    public const string LatinLine = "Qirtaly: level 12";

    /// <summary>Letters of very different heights, each in a box of its own, the way the wheel and the board show them.</summary>
    public const string Letters = "ںہچاگH";

    public static readonly Color Background = Color.FromHex("#F4EBD9");
    public static readonly Color Ink = Color.FromHex("#1E1A2E");
    public static readonly Color Plain = Color.FromHex("#2E7DBA");

    /// <summary>The growing scene's lines: the one that stays, the other one at first, and the other one from <see cref="GrowingFrame"/>.</summary>
    public const string StayingLine = "\u06F1\u06F2\u06F3", FirstLine = "\u06F1", GrownLine = "\u06F4\u06F5\u06F6\u06F7\u06F8\u06F9";

    public const int GrowingFrame = 5;

    /// <summary>The frames in which the moving scene's box moves.</summary>
    public const int MovingFrames = 10;

    public static int Main(string[] args)
    {
        string scene = "texts";
        int frames = 3;
        int width = 540, height = 960;
        string? screenshot = null, font = null, fontFolder = null, frameTimes = null;
        bool wholeWindow = false, badRequest = false;
        var face = UrduFace.Nastaliq;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--scene": scene = Next(); break;
                    case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--screenshot": screenshot = Next(); break;
                    case "--whole-window": wholeWindow = true; break;
                    case "--bad-x-request": badRequest = true; break;
                    case "--font": font = Next(); break;
                    case "--font-folder": fontFolder = Next(); break;
                    case "--face": face = Next() == "naskh" ? UrduFace.Naskh : UrduFace.Nastaliq; break;
                    case "--frame-times": frameTimes = Next(); break;
                    case "--window-size":
                        var parts = Next().Split('x');
                        width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (frames < 1 || width < 1 || height < 1 || scene is not ("texts" or "letters" or "plain" or "moving" or "growing" or "grown"))
                throw new ArgumentException("frames and window size must be positive; scene is texts, letters, plain, moving, growing or grown");
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"WindowProbe: {ex.Message}");
            return 64;
        }

        var options = new WindowHostOptions
        {
            Title = "Qirtaly window probe",
            InitialWidth = width,
            InitialHeight = height,
            FramesToRun = frames,
            ScreenshotPath = screenshot,
            ScreenshotWholeWindow = wholeWindow,
            FontOverridePath = font,
            FontFolder = fontFolder,
            FrameTimesPath = frameTimes,
        };
        using var host = WindowHost.Open(options, out int code);
        if (host is null)
            return code;
        var world = new World(new WorldOptions { AudioOutput = host.Audio, LogSink = Console.Out }) { UrduFace = face };
        host.Fonts.Face = face;
        var boxes = new List<string>();
        world.RegisterScene(0, w =>
        {
            switch (scene)
            {
                case "plain": BuildPlain(w); break;
                case "moving": BuildMoving(w); break;
                case "letters": BuildLetters(w, host.Fonts, boxes); break;
                case "growing" or "grown": BuildGrowing(w, host.Fonts, boxes, grown: scene == "grown"); break;
                default: BuildTexts(w, host.Fonts, boxes); break;
            }
            if (badRequest)
                w.CreateObject("bad request").AddComponent<BadRequest>();
        });
        world.LoadSceneNow(0);
        int result = host.Run(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"canvas draws {host.CanvasDraws}, window shows {host.WindowShows - host.ShowsOnExposure} and {host.ShowsOnExposure} more on exposure"));
        if (screenshot is not null && boxes.Count > 0)
            File.WriteAllLines(screenshot + ".boxes.txt", boxes);
        return result;
    }

    private static SceneObject Box(World world, string name, float left, float top, float width, float height)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Size = new Vector2(width, height);
        // World origin is the canvas centre, y up.
        obj.Transform.LocalPosition = new Vector3(left + width / 2 - CanvasShape.PortraitDesign.X / 2, CanvasShape.PortraitDesign.Y / 2 - (top + height / 2), 0);
        return obj;
    }

    private static void BuildPlain(World world) =>
        Box(world, "background", 0, 0, CanvasShape.PortraitDesign.X, CanvasShape.PortraitDesign.Y).AddComponent<Image>().Color = Plain;

    private static void BuildMoving(World world)
    {
        BuildPlain(world);
        var box = Box(world, "box", 100, 100, 60, 60);
        box.AddComponent<Image>().Color = Ink;
        box.AddComponent<Mover>();
    }

    /// <summary>Moves its object two pixels right in each of its first frames, then leaves it.</summary>
    private sealed class Mover : Behaviour
    {
        private int frames;

        protected override void OnFrame()
        {
            // The first frame draws the box where it starts; it moves in the frames after.
            if (++frames is > 1 and <= MovingFrames)
                Transform.LocalPosition += new Vector3(2, 0, 0);
        }
    }

    /// <summary>
    /// Makes a request the X server refuses (a window that does not exist), on a connection of its own, in its
    /// third frame: the process's X error handler hears of it, as it would of any stray error.
    /// </summary>
    private sealed class BadRequest : Behaviour
    {
        private int frames;

        protected override void OnFrame()
        {
            if (++frames != 3)
                return;
            nint display = XOpenDisplay(null);
            XMapWindow(display, 0x1F);
            XSync(display, 0);
            XCloseDisplay(display);
            Console.WriteLine("bad request made");
        }

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(string? name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XMapWindow(nint display, nuint window);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);
    }

    /// <summary>A text in a box, listed in the boxes file.</summary>
    private static void Label(World world, FontPair fonts, List<string> boxes, string name, string value,
        float left, float top, float width, float height, float size, TextAlign align = TextAlign.Centre)
    {
        var text = Box(world, name, left, top, width, height).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Ink;
        text.Align = align;
        text.KeepsDigits = true; // both systems of digits, drawn as written
        var ink = fonts.Arrange(value, size, text.LineSpacing, new Vector2(width, height), align).Ink.Offset(left + width / 2, top + height / 2);
        boxes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {left} {top} {width} {height} {ink.Left} {ink.Top} {ink.Right} {ink.Bottom} {size}"));
    }

    private static void BuildLetters(World world, FontPair fonts, List<string> boxes)
    {
        Box(world, "background", 0, 0, CanvasShape.PortraitDesign.X, CanvasShape.PortraitDesign.Y).AddComponent<Image>().Color = Background;
        for (int i = 0; i < Letters.Length; i++)
            Label(world, fonts, boxes, $"U+{(int)Letters[i]:X4}", Letters[i].ToString(), 15 + i * 86, 300, 80, 110, 60);
    }

    private static void BuildGrowing(World world, FontPair fonts, List<string> boxes, bool grown)
    {
        Box(world, "background", 0, 0, CanvasShape.PortraitDesign.X, CanvasShape.PortraitDesign.Y).AddComponent<Image>().Color = Background;
        Label(world, fonts, boxes, "staying", StayingLine, 40, 200, 460, 90, 60);
        Label(world, fonts, boxes, "growing", grown ? GrownLine : FirstLine, 40, 500, 460, 90, 60);
        if (!grown)
            world.Find("growing")!.AddComponent<Grower>();
    }

    /// <summary>Gives its text <see cref="GrownLine"/> in frame <see cref="GrowingFrame"/>.</summary>
    private sealed class Grower : Behaviour
    {
        private int frames;

        protected override void OnFrame()
        {
            if (++frames == GrowingFrame)
                SceneObject.Get<Text>().Value = GrownLine;
        }
    }

    private static void BuildTexts(World world, FontPair fonts, List<string> boxes)
    {
        Box(world, "background", 0, 0, CanvasShape.PortraitDesign.X, CanvasShape.PortraitDesign.Y).AddComponent<Image>().Color = Background;

        Label(world, fonts, boxes, "urdu", UrduSentence, 40, 80, 460, 90, 44, TextAlign.Centre);
        Label(world, fonts, boxes, "digits", DigitLine, 40, 220, 460, 90, 36, TextAlign.Left);
        Label(world, fonts, boxes, "latin", LatinLine, 40, 360, 460, 90, 40, TextAlign.Right);

        // A row of every shape, for the eye.
        var shapes = new[]
        {
            new Sprite("rounded", SpriteShape.RoundedRectangle) { Roundness = 0.3f, Outline = Ink, OutlineWidth = 3 },
            new Sprite("circle", SpriteShape.Circle),
            new Sprite("ring", SpriteShape.Ring) { RingThickness = 0.3f },
            new Sprite("diamond", SpriteShape.Diamond) { Tint = Color.FromHex("#FFD27F") },
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var image = Box(world, shapes[i].Name, 50 + i * 115, 560, 90, 90).AddComponent<Image>();
            image.Sprite = shapes[i];
            image.Color = Color.FromHex("#C0392B");
        }
        var turned = Box(world, "turned", 190, 720, 160, 40);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 12);
        turned.AddComponent<Image>().Color = Color.FromHex("#27AE60");
        var tiled = Box(world, "tiled", 190, 820, 160, 40).AddComponent<Image>();
        tiled.Sprite = new Sprite("stripes") { Texture = Stripes() };
        tiled.TextureScale = new Vector2(8, 2);
        tiled.Color = Color.White;
    }

    private static SpriteTexture Stripes()
    {
        var rgba = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int at = (y * 4 + x) * 4;
                byte v = x < 2 ? (byte)40 : (byte)230;
                rgba[at] = v;
                rgba[at + 1] = v;
                rgba[at + 2] = v;
                rgba[at + 3] = 255;
            }
        }
        return new SpriteTexture(4, 4, rgba);
    }
}
