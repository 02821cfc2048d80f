using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick the game's start-up and frames are timed against: the least a Raylib-cs program does
// to show a window like the game's. It opens a resizable 540×960 window, loads Noto Naskh Arabic at
// 64 px with the code points of Basic Latin, Arabic and both Arabic presentation-form blocks, and each
// frame clears the screen and draws 30 rounded rectangles, 6 circles and one line of text.
//   Usage: BareRaylib [--frames N] [--fps 60] [--screenshot FILE]
// It runs N frames (1 by default), uncapped unless --fps is given, and saves the screen after the last.
const string FontPath = "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf";
int frames = 1, fps = 0;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames":
            frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--fps":
            fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--screenshot":
            screenshot = Path.GetFullPath(args[i + 1]);
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

int[] codePoints = [.. Range(0x20, 0x7E), .. Range(0x600, 0x6FF), .. Range(0xFB50, 0xFDFF), .. Range(0xFE70, 0xFEFF)];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare raylib");
if (!Raylib.IsWindowReady())
    return 3;
if (fps > 0)
    Raylib.SetTargetFPS(fps);
var font = Raylib.LoadFontEx(FontPath, 64, codePoints, codePoints.Length);
// A line of Urdu letters in their presentation forms, as the game draws them after shaping.
string line = "\uFEDE\uFE94\uFE8E\uFEE3 \uFEB3\uFE8E\uFEE7\uFEAA \uFB58\uFEA3\uFE92";
var background = new Color(20, 52, 60, 255);
var tile = new Color(238, 238, 238, 255);
var gold = new Color(242, 178, 50, 255);
for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (int r = 0; r < 30; r++)
        Raylib.DrawRectangleRounded(new Rectangle(30 + r % 6 * 82, 120 + r / 6 * 82, 74, 74), 0.2f, 12, tile);
    for (int c = 0; c < 6; c++)
    {
        float angle = c * MathF.PI / 3 + frame * 0.01f;
        Raylib.DrawCircleV(new Vector2(270 + 150 * MathF.Cos(angle), 720 + 150 * MathF.Sin(angle)), 48, gold);
    }
    Raylib.DrawTextEx(font, line, new Vector2(60, 40), 64, 0, Color.RayWhite);
    // The screen is read before the buffers swap, while it still holds this frame (its batch drawn first).
    if (frame == frames && screenshot is not null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;

static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);
