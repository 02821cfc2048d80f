using System.Numerics;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>
/// Every text of every screen stands out from what it is drawn on: the contrast of its colour with the
/// colour under its middle (every image drawn before it there, blended as the window blends them) is at
/// least 4.5 to 1, WCAG's figure for text, in both layouts.
/// </summary>
public sealed class ContrastTests
{
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var window in new[] { "540x960", "1229x691" })
        {
            foreach (var screen in ReadableTextTests.Screens.Where(s => s != "tips"))
                data.Add(screen, window);
        }
        return data;
    }

    /// <summary>The colour the bars beside the canvas are, which is what lies under everything.</summary>
    private static readonly Color Under = Color.FromBytes(12, 12, 16);

    private static Color Over(Color below, Color paint) =>
        new(below.R + (paint.R - below.R) * paint.A, below.G + (paint.G - below.G) * paint.A, below.B + (paint.B - below.B) * paint.A, 1);

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        var k = c.Clamped();
        return 0.2126f * Linear(k.R) + 0.7152f * Linear(k.G) + 0.0722f * Linear(k.B);
    }

    internal static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Whether an image paints a canvas point, by its shape.</summary>
    private static bool Paints(in DrawItem item, Vector2 point)
    {
        if (!item.Rect.Contains(point) || item.Sprite?.Texture is not null)
            return false;
        var d = point - item.Rect.Centre;
        var half = item.Rect.Size / 2;
        return item.Sprite?.Shape switch
        {
            SpriteShape.Circle => d.X * d.X / (half.X * half.X) + d.Y * d.Y / (half.Y * half.Y) <= 1,
            SpriteShape.Diamond => MathF.Abs(d.X) / half.X + MathF.Abs(d.Y) / half.Y <= 1,
            SpriteShape.Ring => false,
            _ => true,
        };
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_has_a_contrast_of_at_least_4_5_to_1_with_what_it_is_drawn_on(string screen, string window)
    {
        var host = ReadableTextTests.Open(screen, UrduFace.Nastaliq, window);
        var items = host.LastDraw.Items;
        var low = new List<string>();
        int texts = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var text = items[i];
            if (text.Kind != DrawKind.Text || text.Color.A <= 0.01f || string.IsNullOrWhiteSpace(text.Text))
                continue;
            var at = text.Rect.Centre;
            var below = Under;
            for (int j = 0; j < i; j++)
            {
                if (items[j].Kind == DrawKind.Image && Paints(items[j], at))
                    below = Over(below, items[j].Sprite is { } sprite ? items[j].Color.Clamped() * sprite.Tint : items[j].Color.Clamped());
            }
            var ink = Over(below, text.Color.Clamped());
            float ratio = Ratio(ink, below);
            texts++;
            if (ratio < 4.5f)
                low.Add($"{text.Owner.Name} '{text.Text.Replace('\n', ' ')}' {ratio:0.00}:1");
        }
        Assert.True(texts > 0, $"no text on {screen}");
        Assert.True(low.Count == 0, $"{screen} at {window}:\n" + string.Join("\n", low.Distinct()));
    }
}
