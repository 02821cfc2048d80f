using System.Text;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

public sealed class UnicodeNormalizationTests
{
    // Text in, its NFC out (written as code points), with the rule each case turns on.
    [Theory]
    [InlineData("0627 0653", "0622")]                 // alef + madda composes: آ
    [InlineData("06CC 0654", "06CC 0654")]            // Urdu yeh + hamza has no composite (ئ is the Arabic yeh's)
    [InlineData("064A 0654", "0626")]                 // Arabic yeh + hamza above: ئ
    [InlineData("06C1 0654 06D2 0654", "06C2 06D3")]  // ۂ and ۓ
    [InlineData("0627 0654 0653", "0623 0653")]       // the first mark composes; the second then waits its turn
    [InlineData("0061 0323 0302", "1EAD")]            // two marks, both taken in
    [InlineData("0061 0302 0323", "1EAD")]            // marks in the wrong order are sorted first
    [InlineData("0958", "0915 093C")]                 // a composition exclusion stays decomposed
    [InlineData("1100 1161 11A8", "AC01")]            // Hangul jamo compose algorithmically
    [InlineData("0041 030A", "00C5")]
    [InlineData("212B", "00C5")]                      // a singleton decomposes for good
    public void Text_comes_out_in_NFC(string input, string expected)
    {
        string text = Points(input);
        Assert.Equal(Points(expected), UnicodeNormalization.Normalize(text));
        Assert.Equal(input == expected, UnicodeNormalization.IsNormalized(text));
    }

    [Fact]
    public void The_first_difference_names_the_letter_as_it_is_and_as_it_should_be()
    {
        Assert.Null(UnicodeNormalization.FirstDifference("کتاب"));
        var change = UnicodeNormalization.FirstDifference("ab" + Points("0627 0653") + "c");
        Assert.Equal((2, "U+0627 U+0653 → U+0622"), change);
    }

    private static string Points(string hex) =>
        string.Concat(hex.Split(' ').Select(h => new Rune(Convert.ToInt32(h, 16)).ToString()));
}
