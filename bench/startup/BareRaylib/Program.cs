using System.Numerics;
using Raylib_cs;

// The baseline for the window host's start-up: the least a raylib program does to show the same
// window with the same fonts: open a 540×960 window, load Noto Naskh Arabic and Noto Sans with the
// same code points, draw one frame of text and exit. Only the start-up timing uses it.
const string Noto = "/usr/share/fonts/truetype/noto/";
int[] urduPoints =
[
    .. Enumerable.Range(0xFE80, 0x7D), .. Enumerable.Range(0xFB56, 4), .. Enumerable.Range(0xFB66, 4),
    .. Enumerable.Range(0xFB7A, 4), .. Enumerable.Range(0xFB88, 10), .. Enumerable.Range(0xFB92, 4),
    .. Enumerable.Range(0xFB9E, 2), .. Enumerable.Range(0xFBA6, 12), .. Enumerable.Range(0xFBFC, 4),
    .. Enumerable.Range(0x06F0, 10),
];
int[] latinPoints = [.. Enumerable.Range(0x20, 0x5F)];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare raylib");
if (!Raylib.IsWindowReady())
    return 3;
Raylib.SetTargetFPS(60);
var urdu = Raylib.LoadFontEx(Noto + "NotoNaskhArabic-Regular.ttf", 75, urduPoints, urduPoints.Length);
var latin = Raylib.LoadFontEx(Noto + "NotoSans-Regular.ttf", 54, latinPoints, latinPoints.Length);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
var x = 40f;
foreach (int c in urduPoints.Take(24))
{
    Raylib.DrawTextCodepoint(urdu, c, new Vector2(x, 100), 75, Color.Black);
    x += 18;
}
Raylib.DrawTextEx(latin, "Qirtaly: level 12", new Vector2(40, 400), 54, 0, Color.Black);
Raylib.EndDrawing();
Raylib.UnloadFont(urdu);
Raylib.UnloadFont(latin);
Raylib.CloseWindow();
return 0;
