using System.Diagnostics;
using Qirtaly.Levels;
using Qirtaly.Tests.Game.Menus;
using Qirtaly.Tests.Platform.Hosts;

namespace Qirtaly.Tests.Game;

/// <summary>
/// The game's drawn Urdu against hb-view, HarfBuzz's own renderer: the ink of the Nastaliq title on
/// the splash and of a wheel letter lies where hb-view draws it, compared coarsely (a grid of cells over
/// each ink's box, and how many cells both ink), so a fall back to boxes or to the other face fails.
/// </summary>
public sealed class DrawnTextTests : IDisposable
{
    private const string Nastaliq = "/usr/share/fonts/truetype/noto/NotoNastaliqUrdu-Regular.ttf";
    private const string Naskh = "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf";
    private const int Columns = 24, Rows = 12;

    private readonly string folder = Directory.CreateTempSubdirectory("qirtaly-drawn-text-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private static void Require()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
        if (!File.Exists("/usr/bin/hb-view"))
            Assert.Skip("hb-view is not installed (apt-get install libharfbuzz-bin)");
        if (!File.Exists(Nastaliq) || !File.Exists(Naskh))
            Assert.Skip("fonts-noto-core is not installed");
    }

    /// <summary>The game's picture at a window size of its own, whatever the display's size.</summary>
    private PngImage Game(string name, params string[] args)
    {
        string shot = Path.Combine(folder, name + ".png");
        var outcome = WindowProbeRunner.RunProgram(Path.Combine(AppContext.BaseDirectory, "Qirtaly.dll"),
            ["--data-dir", Path.Combine(folder, "data-" + name), "--window-size", "540x960", .. args, "--screenshot", shot]);
        Assert.True(outcome.ExitCode == 0, outcome.Errors);
        return PngImage.Load(shot);
    }

    /// <summary>hb-view's drawing of a text, white on black.</summary>
    private PngImage HbView(string font, string text)
    {
        string path = Path.Combine(folder, $"hb-view-{Path.GetFileNameWithoutExtension(font)}-{text.Length}.png");
        var info = new ProcessStartInfo("hb-view") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { "--font-size=120", "--language=ur", "--script=arab", "--direction=rtl", "--background=000000", "--foreground=FFFFFF", "-O", "png", "-o", path, font, text })
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
        return PngImage.Load(path);
    }

    /// <summary>Which cells of a grid laid over the ink's own box hold ink.</summary>
    private static bool[,] Cells(PngImage image, int left, int top, int right, int bottom, Func<PngImage, int, int, bool> ink)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
                if (ink(image, x, y))
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + 1), Math.Max(y1, y + 1));
        Assert.True(x1 > x0, "no ink at all");
        var cells = new bool[Columns, Rows];
        var counts = new int[Columns, Rows];
        var areas = new int[Columns, Rows];
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int cx = (x - x0) * Columns / (x1 - x0), cy = (y - y0) * Rows / (y1 - y0);
                areas[cx, cy]++;
                if (ink(image, x, y))
                    counts[cx, cy]++;
            }
        }
        for (int cx = 0; cx < Columns; cx++)
            for (int cy = 0; cy < Rows; cy++)
                cells[cx, cy] = areas[cx, cy] > 0 && counts[cx, cy] * 5 >= areas[cx, cy];
        return cells;
    }

    /// <summary>The cells both ink over the cells either inks.</summary>
    private static double Overlap(bool[,] a, bool[,] b)
    {
        int both = 0, either = 0;
        for (int cx = 0; cx < Columns; cx++)
            for (int cy = 0; cy < Rows; cy++)
            {
                both += a[cx, cy] && b[cx, cy] ? 1 : 0;
                either += a[cx, cy] || b[cx, cy] ? 1 : 0;
            }
        return (double)both / either;
    }

    private static bool White(PngImage image, int x, int y) => image.Luma(x, y) > 128;

    private void AssertInkMatches(bool[,] drawn, string text, string what)
    {
        var nastaliq = HbView(Nastaliq, text);
        var naskh = HbView(Naskh, text);
        double same = Overlap(drawn, Cells(nastaliq, 0, 0, nastaliq.Width, nastaliq.Height, White));
        double other = Overlap(drawn, Cells(naskh, 0, 0, naskh.Width, naskh.Height, White));
        Assert.True(same >= 0.6, $"{what}: only {same:P0} of its ink lies where hb-view draws Nastaliq's");
        Assert.True(same > other + 0.1, $"{what}: its ink matches Naskh's ({other:P0}) about as well as Nastaliq's ({same:P0})");
    }

    [Fact]
    public void The_Nastaliq_title_has_its_ink_where_hb_view_draws_it()
    {
        Require();
        var shot = Game("splash", "--frames", "30");
        // The title's box: 500×130 around (270, 400), gold.
        static bool Gold(PngImage image, int x, int y)
        {
            var (r, g, b) = image[x, y];
            return Math.Abs(r - 0xF2) <= 40 && Math.Abs(g - 0xB1) <= 40 && Math.Abs(b - 0x34) <= 40;
        }
        AssertInkMatches(Cells(shot, 20, 335, 520, 465, Gold), "قرطالی", "the title");
    }

    [Fact]
    public void A_wheel_letter_has_its_ink_where_hb_view_draws_it()
    {
        Require();
        // Where the level puts its letters, from the same level on the headless host.
        var host = MenuFixture.Play(Category.Beginner, 1);
        var button = Qirtaly.Input.ClickControl.instance!.buttons.First(b => b.GetChild(0).Get<Qirtaly.Platform.UI.Text>().Value == "ت");
        var centre = Qirtaly.Platform.UI.CanvasRect.Of(button.Transform).Centre;
        _ = host;
        var shot = Game("level", "--level", "beginner:1", "--frames", "20");
        int half = (int)(Qirtaly.Scenes.Theme.LetterButtonSize / 2) - 4;
        // Dark ink on the button's light face, not the wheel beyond its round edge.
        bool Dark(PngImage image, int x, int y) =>
            (x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y) < half * half * 0.8f && image.Luma(x, y) < 110;
        AssertInkMatches(Cells(shot, (int)centre.X - half, (int)centre.Y - half, (int)centre.X + half, (int)centre.Y + half, Dark), "ت", "the wheel's te");
    }
}
