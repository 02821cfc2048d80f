using System.Globalization;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>
/// The window host as a person sees it: screenshots of the probe's scenes, read pixel by pixel.
/// These need a display (Xvfb is fine) and are skipped without one.
/// </summary>
public sealed class WindowHostTests : IDisposable
{
    private static readonly (byte R, byte G, byte B) Letterbox = (12, 12, 16);
    private static readonly (byte R, byte G, byte B) PlainCanvas = (0x2E, 0x7D, 0xBA);
    private static readonly (byte R, byte G, byte B) Background = (0xF4, 0xEB, 0xD9);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qirtaly-host-tests-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Assert.Skip throws, so the rest of the test does not run without a display.
    /// </summary>
    private static void RequireDisplay()
    {
        if (!WindowProbeRunner.HasDisplay)
            Assert.Skip(WindowProbeRunner.NoDisplayReason);
    }

    private PngImage Screenshot(string name, params string[] arguments)
    {
        // The folder does not exist yet: the host makes it.
        string path = Path.Combine(folder.FullName, "shots", name + ".png");
        var outcome = WindowProbeRunner.Run([.. arguments, "--screenshot", path]);
        // Checked before loading, so a failed probe shows its own errors instead of a missing
        // file.
        Assert.True(outcome.ExitCode == 0, $"probe exited {outcome.ExitCode}: {outcome.Errors}");
        return PngImage.Load(path);
    }

    [Theory]
    [InlineData("plain", 1, 2)]    // the first frame, then nothing new but the last frame's screenshot
    [InlineData("moving", 10, 11)] // the first frame, each of the nine in which the box moved, and the screenshot
    public void Only_a_frame_in_which_something_moved_draws_on_the_canvas_and_shows_it_in_the_window(string scene, int draws, int shows)
    {
        RequireDisplay();
        string path = Path.Combine(folder.FullName, "shots", scene + ".png");
        // Forty frames are far more than should draw, so drawing in the still ones would push the
        // counts past those expected.
        var outcome = WindowProbeRunner.Run(["--scene", scene, "--frames", "40", "--screenshot", path]);
        Assert.True(outcome.ExitCode == 0, $"probe exited {outcome.ExitCode}: {outcome.Errors}");
        // Shows the X server asks for when the window is mapped or uncovered come on top, as they come.
        Assert.Contains($"canvas draws {draws}, window shows {shows} and ", outcome.Output);
        // The moving box ends 18 pixels right of where it started (left 100, 60 wide).
        var shot = PngImage.Load(path);
        (byte R, byte G, byte B) ink = (0x1E, 0x1A, 0x2E);
        // The box covers 100 to 160 at first and 118 to 178 at the end. At 105 it must have been
        // wiped away again, and 170 is ink only if it moved.
        Assert.True(Near(shot[105, 130], PlainCanvas), $"{shot[105, 130]}");
        Assert.True(Near(shot[170, 130], scene == "moving" ? ink : PlainCanvas), $"{shot[170, 130]}");
    }

    /// <summary>
    /// The canvas keeps 9:16 and is centred. A height of 960 allows a width of 540, leaving (800 -
    /// 540) / 2 = 130 at each side; a width of 540 allows a height of 960, leaving (1100 - 960) / 2
    /// = 70 above and below.
    /// </summary>
    [Theory]
    [InlineData(800, 960, 130, 0)]   // wider than 9:16: bars left and right
    [InlineData(540, 1100, 0, 70)]   // taller: bars above and below
    public void The_canvas_is_letterboxed_into_a_window_of_another_shape(int width, int height, int barX, int barY)
    {
        RequireDisplay();
        var shot = Screenshot("plain", "--scene", "plain", "--window-size", $"{width}x{height}", "--whole-window");
        Assert.Equal((width, height), (shot.Width, shot.Height));

        for (int y = 0; y < height; y += 7)
        {
            for (int x = 0; x < width; x += 7)
            {
                bool inBar = x < barX || x >= width - barX || y < barY || y >= height - barY;
                // Pixels within one of a border are left out, as rounding or smoothing may mix the
                // two colours there. Where a bar is 0 wide this leaves out the window's outermost
                // pixels instead.
                bool onEdge = Math.Abs(x - barX) <= 1 || Math.Abs(x - (width - barX)) <= 1
                    || Math.Abs(y - barY) <= 1 || Math.Abs(y - (height - barY)) <= 1;
                if (onEdge)
                    continue;
                Assert.True(Near(shot[x, y], inBar ? Letterbox : PlainCanvas), $"pixel ({x}, {y}) is {shot[x, y]}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960, "nastaliq")]
    [InlineData(1080, 1920, "nastaliq")]
    [InlineData(360, 640, "nastaliq")]
    [InlineData(1080, 1920, "naskh")]
    public void Urdu_digits_and_Latin_lines_are_drawn_whole_inside_their_boxes_where_their_ink_is_laid_out(int width, int height, string face)
    {
        RequireDisplay();
        var shot = Screenshot($"texts-{width}-{face}", "--scene", "texts", "--window-size", $"{width}x{height}", "--face", face);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // 1080 gives 2 and 360 gives about 0.67. The sizes tested are all 9:16, so no bars shift
        // the boxes and one factor serves both axes.
        float scale = width / 540f;
        var boxes = File.ReadAllLines(Path.Combine(folder.FullName, "shots", $"texts-{width}-{face}.png.boxes.txt"))
            .Select(TextBox.Parse).ToList();
        // Without this check a box missing from the file would simply go untested in the loop
        // below.
        Assert.Equal(["urdu", "digits", "latin"], boxes.Select(b => b.Name));

        foreach (var box in boxes)
        {
            var (inkLeft, inkRight, inkCount) = Ink(shot, box, scale);
            // Ink covers an area, so the least count grows with the square of the scale: 150
            // pixels at 540 wide, 600 at 1080.
            Assert.True(inkCount > 150 * scale * scale, $"{box.Name}: only {inkCount} dark pixels in its box");
            AssertNoInkAround(shot, box, scale);
            // The ink drawn is the ink laid out, to a pixel or two of rounding and smoothing.
            float slack = 2 + 1 / scale;
            // The slack is two canvas units and one screen pixel: 2.5 units at scale 2, 3.5 at 360
            // wide.
            Assert.InRange(inkLeft / scale, box.InkLeft - slack, box.InkLeft + slack);
            Assert.InRange(inkRight / scale, box.InkRight - slack, box.InkRight + slack);
            var (inkTop, inkBottom) = InkRows(shot, box, scale);
            Assert.InRange(inkTop / scale, box.InkTop - slack, box.InkTop + slack);
            Assert.InRange(inkBottom / scale, box.InkBottom - slack, box.InkBottom + slack);
        }
    }

    [Theory]
    [InlineData("nastaliq")]
    [InlineData("naskh")]
    public void Letters_in_boxes_are_centred_in_them_by_their_own_ink_whatever_their_height(string face)
    {
        RequireDisplay();
        const int width = 1080;
        var shot = Screenshot($"letters-{face}", "--scene", "letters", "--window-size", $"{width}x1920", "--face", face);
        float scale = width / 540f;
        var boxes = File.ReadAllLines(Path.Combine(folder.FullName, "shots", $"letters-{face}.png.boxes.txt")).Select(TextBox.Parse).ToList();
        // An empty or short file would otherwise pass, with fewer boxes or none to check.
        Assert.Equal(6, boxes.Count);

        foreach (var box in boxes)
        {
            var (inkTop, inkBottom) = InkRows(shot, box, scale);
            var (inkLeft, inkRight, _) = Ink(shot, box, scale);
            // The far edges are one past the last ink, so the mean is the true middle: rows 100 up
            // to 140 give 120, which is 60 canvas units at scale 2. The 1.5 units allowed below
            // are then 3 pixels.
            float middleY = (inkTop + inkBottom) / 2f / scale, middleX = (inkLeft + inkRight) / 2f / scale;
            Assert.True(Math.Abs(middleY - (box.Top + box.Height / 2)) <= 1.5f, $"{box.Name}: ink's middle at {middleY:0.0}, the box's at {box.Top + box.Height / 2}");
            Assert.True(Math.Abs(middleX - (box.Left + box.Width / 2)) <= 1.5f, $"{box.Name}: ink's middle at {middleX:0.0}, the box's at {box.Left + box.Width / 2}");
        }
    }

    /// <summary>The first and one past the last pixel row with ink inside a box.</summary>
    private static (int top, int bottom) InkRows(PngImage shot, TextBox box, float scale)
    {
        int x0 = (int)(box.Left * scale), x1 = (int)((box.Left + box.Width) * scale);
        int y0 = (int)(box.Top * scale), y1 = (int)((box.Top + box.Height) * scale);
        int top = -1, bottom = -1;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (IsInk(shot, x, y))
                {
                    // The first row with ink fixes top, while bottom moves on with each later one,
                    // so a gap, as between a letter and its dots, does not end the search. One
                    // dark pixel settles a row, hence the break.
                    if (top < 0)
                        top = y;
                    bottom = y + 1;
                    break;
                }
            }
        }
        // Failing here keeps the -1 of an empty box out of the callers' sums.
        Assert.True(top >= 0, $"{box.Name}: no ink in its box");
        return (top, bottom);
    }

    /// <summary>
    /// One line of the probe's file: a name and nine numbers parted by single spaces, in the order
    /// of these fields. The ink's edges are measured from the canvas's corner, not the box's, and
    /// can be compared directly with pixels divided by scale.
    /// </summary>
    private sealed record TextBox(string Name, float Left, float Top, float Width, float Height, float InkLeft, float InkTop, float InkRight, float InkBottom, float Size)
    {
        public static TextBox Parse(string line)
        {
            var p = line.Split(' ');
            // The invariant culture reads a decimal point alike on machines whose language uses a
            // comma.
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            return new TextBox(p[0], F(1), F(2), F(3), F(4), F(5), F(6), F(7), F(8), F(9));
        }
    }

    /// <summary>
    /// Background has a brightness of 235, so a smoothed edge pixel counts only once it has lost
    /// more than half of that. PlainCanvas comes to 108 and would count as ink, so use this only on
    /// scenes drawn over Background.
    /// </summary>
    private static bool IsInk(PngImage shot, int x, int y) => shot.Luma(x, y) < 110;

    /// <summary>
    /// The right edge is one past the last ink. An empty box gives int.MaxValue and -1, so callers
    /// rule it out before using the edges: one by the count, the other by calling InkRows first,
    /// which fails on no ink.
    /// </summary>
    private static (float left, float right, int count) Ink(PngImage shot, TextBox box, float scale)
    {
        int x0 = (int)(box.Left * scale), x1 = (int)((box.Left + box.Width) * scale);
        int y0 = (int)(box.Top * scale), y1 = (int)((box.Top + box.Height) * scale);
        int left = int.MaxValue, right = -1, count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (!IsInk(shot, x, y))
                    continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
            }
        }
        return (left, right, count);
    }

    private static void AssertNoInkAround(PngImage shot, TextBox box, float scale)
    {
        // A band 16 canvas pixels wide around the box shows only the background, but for the smoothed
        // edge of ink set against the box's side (a text aligned left or right), a pixel wide.
        const float band = 16, edge = 1.5f;
        // Half a canvas unit is one pixel at scale 2, the largest used, so no pixel of the band is
        // stepped over; at smaller scales some are read twice.
        for (float cy = box.Top - band; cy < box.Top + box.Height + band; cy += 0.5f)
        {
            for (float cx = box.Left - band; cx < box.Left + box.Width + band; cx += 0.5f)
            {
                bool inside = cx >= box.Left - edge && cx < box.Left + box.Width + edge && cy >= box.Top - edge && cy < box.Top + box.Height + edge;
                if (inside)
                    continue;
                // The band must lie within the picture, so boxes need about 16 units of room on
                // each side.
                int x = (int)(cx * scale), y = (int)(cy * scale);
                Assert.False(IsInk(shot, x, y), $"{box.Name}: ink outside its box at ({x}, {y})");
                // This finds fainter marks than IsInk does: a pixel can be too light for ink and
                // still be more than 24 off the background in some channel.
                Assert.True(Near(shot[x, y], Background, 24), $"{box.Name}: pixel ({x}, {y}) beside the box is {shot[x, y]}");
            }
        }
    }

    [Fact]
    public void A_request_the_X_server_refuses_is_logged_and_the_window_goes_on()
    {
        RequireDisplay();
        var outcome = WindowProbeRunner.Run(["--scene", "moving", "--frames", "20", "--bad-x-request"]);
        // Xlib's own handler would have printed the error and ended the process with exit 1.
        Assert.True(outcome.ExitCode == 0, $"probe exited {outcome.ExitCode}: {outcome.Errors}");
        Assert.Contains("bad request made", outcome.Output);
        // BadWindow (3) on X_MapWindow (8).
        Assert.Contains("warning: X error 3 on request 8.0 ignored; the window is drawn again", outcome.Output);
    }

    /// <summary>
    /// A text that needs digits its atlas lacks has the atlas built again with them: that frame draws the changed
    /// text alone again, and the text beside it, drawn from the smaller atlas, stands pixel for pixel as a drawing
    /// of both from the larger atlas shows it.
    /// </summary>
    [Fact]
    public void A_text_that_needs_new_glyphs_is_drawn_alone_again_and_the_one_beside_it_looks_as_drawn_afresh()
    {
        RequireDisplay();
        string times = Path.Combine(folder.FullName, "frames.tsv");
        var afresh = Screenshot("grown", "--scene", "grown", "--frames", "20");
        var grown = Screenshot("growing", "--scene", "growing", "--frames", "20", "--frame-times", times);

        var lines = File.ReadAllLines(times);
        var columns = lines[0].Split('\t');
        var frame5 = columns.Zip(lines[5].Split('\t')).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal("5", frame5["frame"]);
        Assert.True(int.Parse(frame5["atlases"], CultureInfo.InvariantCulture) > 0, lines[5]);
        Assert.True(frame5["canvas"] == "part", $"frame 5 drew the {frame5["canvas"]} canvas: {lines[5]}");

        Assert.Equal((afresh.Width, afresh.Height), (grown.Width, grown.Height));
        int differ = 0;
        for (int y = 0; y < grown.Height; y++)
            for (int x = 0; x < grown.Width; x++)
                differ += grown[x, y] == afresh[x, y] ? 0 : 1;
        Assert.Equal(0, differ);
    }

    /// <summary>
    /// Channels are compared one by one, so differences do not add up: with a tolerance of 3, (15,
    /// 15, 19) still matches Letterbox and (16, 12, 16) does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
