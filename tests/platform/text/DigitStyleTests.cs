using Qirtaly.Platform.Text;

namespace Qirtaly.Tests.Platform.Text;

/// <summary>Which digits of a text change with the digits chosen, and which stay as an English sentence writes them.</summary>
public sealed class DigitStyleTests
{
    [Theory]
    [InlineData("12", "۱۲", "12")]
    [InlineData("+30", "+۳۰", "+30")]
    [InlineData("01:05", "۰۱:۰۵", "01:05")]
    [InlineData("12/100", "۱۲/۱۰۰", "12/100")]
    [InlineData("مرحلہ 25 کھولنے", "مرحلہ ۲۵ کھولنے", "مرحلہ 25 کھولنے")]
    [InlineData("مرحلہ ۲۵ کھولنے", "مرحلہ ۲۵ کھولنے", "مرحلہ 25 کھولنے")]
    [InlineData("Level 12", "Level 12", "Level 12")]
    [InlineData("174 levels of real Urdu words", "174 levels of real Urdu words", "174 levels of real Urdu words")]
    [InlineData("Watch a video: +60", "Watch a video: +60", "Watch a video: +60")]
    [InlineData("Completed Level:\t3", "Completed Level:\t3", "Completed Level:\t3")]
    // Each line is read on its own: an English line does not keep the digits of an Urdu line under it.
    [InlineData("Level 3\n4", "Level 3\n۴", "Level 3\n4")]
    [InlineData("", "", "")]
    public void A_number_alone_or_among_Urdu_words_follows_the_choice_and_one_in_English_keeps_0_to_9(string text, string urdu, string western)
    {
        Assert.Equal(urdu, Digits.Write(text, DigitStyle.Urdu));
        Assert.Equal(western, Digits.Write(text, DigitStyle.Western));
    }

    [Fact]
    public void Nastaliqs_exclamation_mark_keeps_no_more_air_than_naskhs()
    {
        var fonts = FontPairTests.Noto();
        foreach (var face in new[] { UrduFace.Nastaliq, UrduFace.Naskh })
        {
            fonts.Face = face;
            var line = fonts.Layout("شاباش!")[0];
            var mark = line.Glyphs.Single(g => g.CodePoint == '!');
            var (_, _, right, _) = mark.Font!.Ink(mark.Glyph)!.Value;
            // Set right to left, the mark is the leftmost glyph: the gap is from its ink to the word's.
            float markRight = mark.X + right / (float)mark.Font.UnitsPerEm;
            float word = line.Glyphs.Where(g => g.CodePoint != '!' && g.Font!.Ink(g.Glyph) is not null)
                .Min(g => g.X + g.Font!.Ink(g.Glyph)!.Value.Left / (float)g.Font.UnitsPerEm);
            Assert.True(word - markRight < 0.15f, $"{face}: {word - markRight:0.00} em between the word and its exclamation mark");
        }
    }
}
