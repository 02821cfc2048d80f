/*
 * Pins down how a colour prints, how it appears in a failed assertion, and how it clamps. The
 * tests build their own values and share no state.
 */
using System.Globalization;
using Qirtaly.Platform.UI;
using Xunit.Sdk;

namespace Qirtaly.Tests.Platform.UI;

public sealed class ColorTests
{
    [Fact]
    public void A_colour_prints_its_four_components()
    {
        var culture = CultureInfo.CurrentCulture;
        // Component numbers follow the current culture, and one with a decimal comma would print
        // 0,5. The finally block restores the old culture for other tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("Color { R = 1, G = 0.5, B = 0, A = 0.25 }", new Color(1, 0.5f, 0, 0.25f).ToString());
            Assert.Equal("Color { R = 255, G = 255, B = 255, A = 255 }", new Color(255, 255, 255, 255).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Two_different_colours_fail_an_equality_assertion_with_both_shown()
    {
        var halfClear = new Color(1, 1, 1, 0.5f);
        var failure = Assert.Throws<EqualException>(() => Assert.Equal(Color.White, halfClear));
        Assert.Contains(Color.White.ToString(), failure.Message, StringComparison.Ordinal);
        Assert.Contains(halfClear.ToString(), failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Clamping_limits_each_component_to_what_the_screen_shows()
    {
        // 255 and 2 come down to 1, -3 rises to 0, and 0.5 stays as it is.
        Assert.Equal(new Color(1, 0, 0.5f, 1), new Color(255, -3, 0.5f, 2).Clamped());
    }
}
