using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick the game's start-up and frames are timed against: the least a Raylib-cs program does
// to show a window like the game's. It opens a resizable window (540×960 unless --window says), loads
// Noto Naskh Arabic at 64 px with the code points of Basic Latin, Arabic and both Arabic
// presentation-form blocks, and each frame clears the screen and draws 30 rounded rectangles, 6 circles
// and one line of text, laid out for 540×960 and scaled to fit the window, centred.
// With --libraries it also opens what the game must (see Libraries.cs): a sound stream playing, a line
// of Urdu shaped with HarfBuzz, an SQLite file.
//   Usage: BareRaylib [--frames N] [--fps 60] [--screenshot FILE] [--window WxH] [--libraries]
// It runs N frames (1 by default), uncapped unless --fps is given, and saves the screen after the last.
const string FontPath = "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf";
int frames = 1, fps = 0, width = 540, height = 960;
bool libraries = false;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--libraries":
            libraries = true;
            continue;
        case "--frames" when value is not null:
            frames = int.Parse(value, CultureInfo.InvariantCulture);
            break;
        case "--fps" when value is not null:
            fps = int.Parse(value, CultureInfo.InvariantCulture);
            break;
        case "--screenshot" when value is not null:
            screenshot = Path.GetFullPath(value);
            break;
        case "--window" when value is not null && value.Split('x') is [var w, var h]
            && int.TryParse(w, CultureInfo.InvariantCulture, out width) && int.TryParse(h, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0:
            break;
        default:
            Console.Error.WriteLine($"bad option {args[i]} {value}");
            return 2;
    }
    i++;
}

int[] codePoints = [.. Range(0x20, 0x7E), .. Range(0x600, 0x6FF), .. Range(0xFB50, 0xFDFF), .. Range(0xFE70, 0xFEFF)];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare raylib");
if (!Raylib.IsWindowReady())
    return 3;
if (fps > 0)
    Raylib.SetTargetFPS(fps);
var font = Raylib.LoadFontEx(FontPath, 64, codePoints, codePoints.Length);
using var opened = libraries ? new Libraries() : null;
if (opened is not null)
    Console.WriteLine($"libraries: sound through {opened.Device}, {opened.Glyphs} glyphs shaped, an SQLite file open");
// A line of Urdu letters in their presentation forms, as the game draws them after shaping.
string line = "\uFEDE\uFE94\uFE8E\uFEE3 \uFEB3\uFE8E\uFEE7\uFEAA \uFB58\uFEA3\uFE92";
var background = new Color(20, 52, 60, 255);
var tile = new Color(238, 238, 238, 255);
var gold = new Color(242, 178, 50, 255);
// The 540×960 layout, scaled to fit the window and centred in it.
float scale = MathF.Min(width / 540f, height / 960f);
var origin = new Vector2((width - 540 * scale) / 2, (height - 960 * scale) / 2);
Vector2 At(float x, float y) => origin + new Vector2(x, y) * scale;
for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (int r = 0; r < 30; r++)
    {
        var corner = At(30 + r % 6 * 82, 120 + r / 6 * 82);
        Raylib.DrawRectangleRounded(new Rectangle(corner.X, corner.Y, 74 * scale, 74 * scale), 0.2f, 12, tile);
    }
    for (int c = 0; c < 6; c++)
    {
        float angle = c * MathF.PI / 3 + frame * 0.01f;
        Raylib.DrawCircleV(At(270 + 150 * MathF.Cos(angle), 720 + 150 * MathF.Sin(angle)), 48 * scale, gold);
    }
    Raylib.DrawTextEx(font, line, At(60, 40), 64 * scale, 0, Color.RayWhite);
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
