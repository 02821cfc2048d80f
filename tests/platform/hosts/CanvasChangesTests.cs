/*
 * Checks which rectangle of the canvas must be drawn again when one draw list follows another, how
 * item bounds are worked out, and when an item hides an area completely. Helper methods build
 * image and text items and wrap them in draw lists, which CanvasChanges then compares. Between
 * gives null for no change, the whole canvas when the lists cannot be matched item by item, and
 * otherwise a smaller region. Bounds need real fonts, so tests that build a CanvasChanges are
 * skipped where the Noto fonts are missing.
 */
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Platform.Hosts;

/// <summary>What part of the canvas the window host draws again from one frame's draw list to the next.</summary>
public sealed class CanvasChangesTests
{
    private const string NotoFolder = "/usr/share/fonts/truetype/noto";
    private static readonly PixelRect Canvas = new(0, 0, 540, 960);
    /// <summary>
    /// One owner is shared by all items, so two items never differ through their owner, only
    /// through what a test changes.
    /// </summary>
    private static readonly SceneObject Owner = new World().CreateObject("item");

    private static CanvasChanges Changes()
    {
        if (!File.Exists(NotoFolder + "/NotoNaskhArabic-Regular.ttf"))
            Assert.Skip("fonts-noto-core is not installed");
        return new CanvasChanges(new FontPair(FontFile.Load(NotoFolder + "/NotoNaskhArabic-Regular.ttf"), FontFile.Load(NotoFolder + "/NotoSans-Regular.ttf")));
    }

    /// <summary>
    /// The position is the centre and the size is one side of a square. A null colour means opaque
    /// white, since a Color value cannot be the default of an optional parameter here.
    /// </summary>
    private static DrawItem Box(float x, float y, float size = 40, float angle = 0, Color? colour = null, Sprite? sprite = null) =>
        new(DrawKind.Image, new CanvasRect(new Vector2(x, y), new Vector2(size, size), angle), colour ?? Color.White, sprite, Vector2.One, "", 0, TextAlign.Centre, 0, Owner);

    private static DrawItem Words(string text, float x, float y) =>
        new(DrawKind.Text, new CanvasRect(new Vector2(x, y), new Vector2(200, 40), 0), Color.White, null, Vector2.One, text, 30, TextAlign.Centre, 0.25f, Owner);

    private static DrawList List(params DrawItem[] items)
    {
        var list = new DrawList();
        list.Items.AddRange(items);
        return list;
    }

    /// <summary>
    /// Shared edges count as held, so a region exactly as large as the bounds passes.
    /// </summary>
    private static bool Holds(PixelRect outer, PixelRect inner) =>
        outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    [Fact]
    public void A_frame_that_draws_what_the_last_drew_draws_nothing_and_the_first_or_a_reshaped_one_draws_everything()
    {
        var changes = Changes();
        var items = new[] { Box(270, 480, 540), Box(100, 100), Words("Qirtaly", 270, 700) };

        // The two lists are separate objects with equal items, so the null result rests on
        // comparing contents and not references.
        Assert.Null(changes.Between(List(items), List(items), 1, Canvas));
        Assert.Equal(Canvas, changes.Between(null, List(items), 1, Canvas));
        // Dropping the last item changes the count, and moving the view shifts everything drawn;
        // in both cases the whole canvas is drawn again.
        Assert.Equal(Canvas, changes.Between(List(items), List(items[..2]), 1, Canvas));
        var shaken = List(items);
        shaken.ViewOffset = new Vector2(3, 0);
        Assert.Equal(Canvas, changes.Between(List(items), shaken, 1, Canvas));
    }

    // Each change of one item in place, and a point the region must hold: where it was and where it is.
    public static TheoryData<string, DrawItem, DrawItem> Moves => new()
    {
        { "moved", Box(100, 100), Box(130, 110) },
        { "turned", Box(100, 100), Box(100, 100, angle: 30) },
        { "recoloured", Box(100, 100), Box(100, 100, colour: Color.Clear with { A = 0.5f }) },
        { "retexted", Words("12", 270, 700), Words("13", 270, 700) },
    };

    /// <summary>
    /// For the moved row, a 40-wide box spans 80 to 120 and then 110 to 150 across, 80 to 120 and
    /// then 90 to 130 down, so the region must hold at least 70 by 50. The unchanged background
    /// lies under it and must not widen the region.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_change_in_place_draws_again_the_rectangle_around_the_item_before_and_after_and_no_more(string what, DrawItem before, DrawItem after)
    {
        var changes = Changes();
        var background = Box(270, 480, 540);

        var region = changes.Between(List(background, before), List(background, after), 1, Canvas);

        Assert.True(region is { } r && r != Canvas, what);
        // Bounds are clipped to the canvas before the comparison, since the region has no need to
        // reach beyond it.
        Assert.True(Holds(region!.Value, changes.Bounds(before, Vector2.Zero, 1).Intersect(Canvas)), what);
        Assert.True(Holds(region.Value, changes.Bounds(after, Vector2.Zero, 1).Intersect(Canvas)), what);
        // The limit is a quarter of the canvas, 129,600 pixels. It is loose enough for margins
        // around the item but still rules out a redraw of nearly everything.
        Assert.True(region.Value.Width * region.Value.Height < Canvas.Width * Canvas.Height / 4, what);
    }

    /// <summary>
    /// A square of side 400 turned by 45 degrees is about 566 wide (400 times the square root of
    /// 2), but a disc of diameter 400 keeps its width at any angle. The ranges leave some room for
    /// margins.
    /// </summary>
    [Fact]
    public void A_turning_light_is_bounded_by_the_disc_its_texture_shows_and_a_full_texture_by_its_turned_square()
    {
        var changes = Changes();
        // A texture that shows a disc, and one that shows every texel.
        static SpriteTexture Texture(bool disc)
        {
            var rgba = new byte[16 * 16 * 4];
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    float dx = x - 7.5f, dy = y - 7.5f;
                    // Only the alpha byte of each four-byte texel is set. The centre lies at 7.5,
                    // between texels: a corner is at squared distance 112.5, beyond 56.25, and
                    // stays clear, while the middle texels at 0.5 are opaque.
                    rgba[(y * 16 + x) * 4 + 3] = !disc || dx * dx + dy * dy < 7.5f * 7.5f ? (byte)255 : (byte)0;
                }
            }
            return new SpriteTexture(16, 16, rgba);
        }
        var light = new Sprite("light") { Texture = Texture(disc: true) };
        var tile = new Sprite("tile") { Texture = Texture(disc: false) };

        var lit = changes.Bounds(Box(270, 300, 400, angle: 45, sprite: light), Vector2.Zero, 1);
        var tiled = changes.Bounds(Box(270, 300, 400, angle: 45, sprite: tile), Vector2.Zero, 1);

        Assert.InRange(lit.Width, 400, 460);
        Assert.InRange(tiled.Width, 565, 600);
    }

    /// <summary>
    /// A box of 110 around 60 runs from 5 to 115 and passes the area's left and top edges at 10. A
    /// box of 100 starts exactly at 10, and merely touching the edge is not enough. The other cases
    /// keep the larger size and change one thing each, so a slightly clear colour, a turn or
    /// rounded corners is enough to refuse.
    /// </summary>
    [Fact]
    public void Only_an_opaque_plain_rectangle_past_the_area_covers_it()
    {
        var area = new PixelRect(10, 10, 100, 100);

        Assert.True(CanvasChanges.Covers(Box(60, 60, 110), Vector2.Zero, 1, area));
        Assert.False(CanvasChanges.Covers(Box(60, 60, 100), Vector2.Zero, 1, area));
        Assert.False(CanvasChanges.Covers(Box(60, 60, 110, colour: Color.White with { A = 0.99f }), Vector2.Zero, 1, area));
        Assert.False(CanvasChanges.Covers(Box(60, 60, 110, angle: 10), Vector2.Zero, 1, area));
        Assert.False(CanvasChanges.Covers(Box(60, 60, 110, sprite: new Sprite("round", SpriteShape.RoundedRectangle)), Vector2.Zero, 1, area));
    }
}
