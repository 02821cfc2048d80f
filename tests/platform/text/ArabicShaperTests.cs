/*
 * Checks the text that ArabicShaper.Shape hands on for display, first with fixed examples and then
 * with thousands of random strings. The examples compare UTF-16 code units in hex, while the sweep
 * checks rules that must hold for whatever input it draws. Shape can be called with the text alone
 * or with two switches, for diacritics and for digits; the short form has to match the long one
 * with false and true.
 */
using System.Globalization;
using System.Text;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

// The display form the text element takes: logical order, NFC, diacritics dropped, Urdu digits.
public class ArabicShaperTests
{
    /// <summary>
    /// Works on UTF-16 units, so a character outside the basic plane would print as two surrogate
    /// values.
    /// </summary>
    static string CodePoints(string text) =>
        string.Join(" ", text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Each row holds the input, the expected units in hex, and the rule it shows. Hex keeps apart
    /// letters that look alike and marks that are hard to see, such as 06CC and 064A.
    /// </summary>
    public static TheoryData<string, string, string> Forms => new()
    {
        { "کتاب", "06A9 062A 0627 0628", "a word stays in logical order, its letters as typed" },
        { "کِتاب", "06A9 062A 0627 0628", "zer is dropped" },
        { "\u0645\u064F\u062D\u064E\u0645\u064E\u0651\u062F", "0645 062D 0645 062F", "every vowel mark and shadda is dropped" },
        { "علیٰ", "0639 0644 06CC", "superscript alef is dropped" },
        { "ۂ", "06C2", "heh goal with hamza stays" },
        { "\u06C1\u0654", "06C2", "heh goal and hamza above compose into heh goal with hamza" },
        { "\u0648\u0654", "0624", "waw and hamza above compose" },
        { "\u06D2\u0654", "06D3", "yeh barree and hamza above compose" },
        { "\u064A\u0654", "0626", "yeh and hamza above compose" },
        { "\u06CC\u0654", "06CC 0654", "farsi yeh and hamza above keep the hamza (no composed form)" },
        { "\u06C1\u064E\u0654", "06C2", "a vowel between the letter and its hamza is dropped, the hamza kept" },
        { "\u0627\u0653", "0622", "alef and madda compose" },
        { "سال 2024", "0633 0627 0644 0020 06F2 06F0 06F2 06F4", "digits become Urdu digits, in their order" },
        { "٣", "06F3", "Arabic-Indic digits become Urdu digits" },
        { "ہم، تم۔", "06C1 0645 060C 0020 062A 0645 06D4", "punctuation stays" },
        { "ایک\nدو", "0627 06CC 06A9 000A 062F 0648", "line breaks stay" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Gives_the_composed_logical_text_without_diacritics_and_with_Urdu_digits(string text, string expected, string what)
    {
        // Assert.True is used so that a failure names the row's rule and prints the units it got.
        Assert.True(CodePoints(ArabicShaper.Shape(text)) == expected, $"{what}: got {CodePoints(ArabicShaper.Shape(text))}");
    }

    [Theory]
    [InlineData("Hello, world!")]
    [InlineData("(a) [b] {c} <d>")]
    [InlineData("Level 12: 50%")]
    public void Leaves_Latin_text_alone_but_for_its_digits_when_asked(string text)
    {
        // With both switches off the text comes back unchanged. The default form may change the
        // digits, which matters just for "Level 12: 50%", the one input that has any.
        Assert.Equal(text, ArabicShaper.Shape(text, showDiacritics: false, hinduDigits: false));
        Assert.DoesNotContain(ArabicShaper.Shape(text), c => char.IsAsciiDigit(c));
    }

    [Fact]
    public void Keeps_the_diacritics_when_asked()
    {
        // The same letter and mark lose the mark in the default form; here both must come back.
        Assert.Equal("بَ", ArabicShaper.Shape("بَ", showDiacritics: true, hinduDigits: true));
        Assert.Equal("0123456789", ArabicShaper.Shape("0123456789", false, false));
        Assert.Equal("۰۱۲۳۴۵۶۷۸۹", ArabicShaper.Shape("0123456789", false, true));
    }

    [Fact]
    public void Empty_text_stays_empty()
    {
        Assert.Equal("", ArabicShaper.Shape(""));
        Assert.Equal("", ArabicShaper.Shape("", true, false));
        // Text made up of nothing but a dropped mark also ends up empty, not null.
        Assert.Equal("", ArabicShaper.Shape("\u064E"));
    }

    // Code units the sweep draws from: Arabic letters and marks, join controls, Latin, digits,
    // spaces and brackets, controls, lone and paired surrogate halves, other scripts.
    static readonly char[] SweepAlphabet =
    [
        .. Enumerable.Range(0x0600, 0x100).Select(c => (char)c),
        .. "abcXYZ0123456789 ()[]{}<>.,:;!?%$#+-/\t\n\r\0\u0001\u007F\u00A0\u00AD",
        '\u200C', '\u200D', '\u200E', '\u200F', '\u202B', '\u2067', '\u0640', '\u05D0', '\u0915', '\u4E2D',
        '\uD83D', '\uDE00', '\uDC00', '\uDBFF', '\uFEFB', '\uFB90', '\uFFFF', '\u0301',
    ];

    [Fact]
    public void Never_throws_keeps_every_letter_and_agrees_in_both_call_forms()
    {
        // The fixed seed repeats the same strings on each run, so a failing round can be
        // reproduced.
        var random = new Random(20240601);
        for (int round = 0; round < 5000; round++)
        {
            var text = new StringBuilder();
            // The upper bound is exclusive: each tenth round has up to 399 units and the others up
            // to 11. Zero is possible, so empty strings are covered too.
            int length = random.Next(0, round % 10 == 0 ? 400 : 12);
            // Units are drawn one at a time, so surrogate halves can stand alone and marks can
            // come before any letter. Shape has to accept such malformed text without throwing.
            for (int i = 0; i < length; i++) text.Append(SweepAlphabet[random.Next(SweepAlphabet.Length)]);
            string input = text.ToString();

            string shaped = ArabicShaper.Shape(input);

            // Letters are counted further down against the normalized input, not the raw one, so a
            // letter and mark joined by normalizing are not taken for a loss.
            Assert.Equal(ArabicShaper.Shape(input, false, true), shaped);
            Assert.DoesNotContain(shaped, ArabicShaper.IsDiacritic);
            Assert.DoesNotContain(shaped, char.IsAsciiDigit);
            // No letter is lost: composing only joins a letter with its mark.
            Assert.True(UnicodeNormalization.Normalize(input).Count(char.IsLetter) == shaped.Count(char.IsLetter), $"letters of {CodePoints(input)} became {CodePoints(shaped)}");
        }
    }

    [Theory]
    [InlineData("سلام")]
    [InlineData("کِتاب 12")]
    [InlineData("Qirtaly قرطلی 3")]
    [InlineData("")]
    public void Both_call_forms_agree(string text)
    {
        // Covers marks, digits, mixed scripts and empty text by name, so a difference between the
        // two forms shows up on a readable input.
        Assert.Equal(ArabicShaper.Shape(text, showDiacritics: false, hinduDigits: true), ArabicShaper.Shape(text));
    }
}
