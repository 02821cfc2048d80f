using System.Globalization;
using System.Text;
using Qirtaly.Platform.Text;
using Xunit;

namespace Qirtaly.Tests.Platform.Text;

// Expected results are the code units a left-to-right drawer receives, leftmost first. For a word
// that is the word's letters from last to first, each in its presentation form (read off
// UnicodeData.txt: e.g. FE91 is ARABIC LETTER BEH INITIAL FORM).
public class ArabicShaperTests
{
    static string CodePoints(string text) =>
        string.Join(" ", text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    static string Units(string codePoints) =>
        string.Concat(codePoints.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(hex => (char)int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));

    public static TheoryData<string, string, string> Words => new()
    {
        // beh in every position
        { "ب", "FE8F", "isolated" },
        { "بب", "FE90 FE91", "initial, final" },
        { "ببب", "FE90 FE92 FE91", "initial, medial, final" },
        { "اب", "FE8F FE8D", "after alef beh stands alone" },
        { "کتاب", "FE8F FE8E FE98 FB90", "alef breaks the join: final alef, isolated beh" },
        { "صبح", "FEA2 FE92 FEBB", "medial beh" },
        // heh goal
        { "ہ", "FBA6", "heh goal isolated" },
        { "ہم", "FEE2 FBA8", "heh goal initial" },
        { "شہر", "FEAE FBA9 FEB7", "heh goal medial" },
        { "کہ", "FBA7 FB90", "heh goal final" },
        { "راہ", "FBA6 FE8D FEAD", "heh goal isolated after alef" },
        // heh doachashmee
        { "ھ", "FBAA", "do-chashmi heh isolated" },
        { "ھب", "FE90 FBAC", "do-chashmi heh initial" },
        { "بھائی", "FBFD FE8B FE8E FBAD FE91", "do-chashmi heh medial; yeh with hamza initial" },
        { "کچھ", "FBAB FB7D FB90", "do-chashmi heh final" },
        // yeh and yeh barree
        { "کی", "FBFD FB90", "final farsi yeh" },
        { "ہے", "FBAF FBA8", "final yeh barree" },
        { "اے", "FBAE FE8D", "isolated yeh barree" },
        { "گئے", "FBAF FE8C FB94", "medial yeh with hamza" },
        { "جاۓ", "FBB0 FE8E FE9F", "yeh barree with hamza, after alef" },
        // noon ghunna
        { "میں", "FB9F FBFF FEE3", "final noon ghunna" },
        { "ماں", "FB9E FE8E FEE3", "isolated noon ghunna" },
        // lam-alef
        { "لا", "FEFB", "isolated lam-alef" },
        { "سلام", "FEE1 FEFC FEB3", "final lam-alef inside a word; meem after it stands alone" },
        { "لآ", "FEF5", "lam with alef madda" },
        { "بلأ", "FEF8 FE91", "final lam with alef hamza above" },
        { "لإ", "FEF9", "lam with alef hamza below" },
        // non-joining letters in the middle
        { "دروازہ", "FBA6 FEAF FE8D FEED FEAD FEA9", "every letter stands alone" },
        { "ضرور", "FEAD FEED FEAE FEBF", "reh ends the join" },
        { "ڈبہ", "FBA7 FE91 FB88", "ddal" },
        { "پہاڑ", "FB8C FE8E FBA9 FB58", "rreh after alef" },
        { "ژالہ", "FBA7 FEDF FE8D FB8A", "jeh" },
        { "ٹوپی", "FBFD FB58 FEEE FB68", "waw ends the join" },
        { "پتنگ", "FB93 FEE8 FE98 FB58", "peh, noon, gaf" },
        { "آم", "FEE1 FE81", "alef madda at the start" },
        // hamza forms and the lone hamza
        { "ء", "FE80", "hamza" },
        { "مؤ", "FE86 FEE3", "final waw with hamza" },
        { "أ", "FE83", "alef hamza above" },
        { "إ", "FE87", "alef hamza below" },
        { "بۂ", "FBA7 0654 FE91", "heh goal with hamza: heh goal form and the hamza mark" },
        { "ذرۂ", "FBA6 0654 FEAD FEAB", "isolated heh goal with hamza" },
        // the other letters
        { "خط", "FEC2 FEA7", "khah, tah" },
        { "ظلم", "FEE2 FEE0 FEC7", "zah, medial lam" },
        { "غم", "FEE2 FECF", "ghain" },
        { "فقط", "FEC2 FED8 FED3", "feh, qaf" },
        { "ثابت", "FE96 FE91 FE8E FE9B", "theh" },
        { "عزت", "FE95 FEB0 FECB", "ain, zain" },
        // Arabic letters
        { "مكة", "FE94 FEDC FEE3", "arabic kaf, teh marbuta" },
        { "هي", "FEF2 FEEB", "arabic heh, arabic yeh" },
        { "يه", "FEEA FEF3", "final arabic heh" },
        { "على", "FEF0 FEE0 FECB", "alef maksura" },
        // join controls
        { "بـب", "FE90 0640 FE91", "tatweel joins both sides" },
        { "ب\u200Cب", "FE8F FE8F", "zero-width non-joiner breaks the join and is dropped" },
        { "ب\u200D", "FE91", "zero-width joiner asks for the initial form" },
        { "\u200Dب", "FE90", "zero-width joiner asks for the final form" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Shapes_words_into_presentation_forms_in_visual_order(string word, string expected, string what)
    {
        Assert.True(CodePoints(ArabicShaper.Shape(word)) == expected, $"{what}: got {CodePoints(ArabicShaper.Shape(word))}");
    }

    public static TheoryData<string, bool, string> Diacritics => new()
    {
        { "بَ", false, "FE8F" },
        { "بَ", true, "FE8F 064E" },
        // zer on the first letter stays right after it even though the word is reversed
        { "کِتاب", false, "FE8F FE8E FE98 FB90" },
        { "کِتاب", true, "FE8F FE8E FE98 FB90 0650" },
        // two marks on one letter keep their order; marks never break a join
        { "\u0645\u064F\u062D\u064E\u0645\u064E\u0651\u062F", false, "FEAA FEE4 FEA4 FEE3" },
        { "\u0645\u064F\u062D\u064E\u0645\u064E\u0651\u062F", true, "FEAA FEE4 064E 0651 FEA4 064E FEE3 064F" },
        { "علیٰ", false, "FBFD FEE0 FECB" },
        { "علیٰ", true, "FBFD 0670 FEE0 FECB" },
        // a mark between lam and alef: the ligature still forms, the mark follows it
        { "لَا", false, "FEFB" },
        { "لَا", true, "FEFB 064E" },
        // hamza above is part of the letter and stays either way
        { "ۂ", false, "FBA6 0654" },
        { "ۂ", true, "FBA6 0654" },
    };

    [Theory]
    [MemberData(nameof(Diacritics))]
    public void Diacritics_are_dropped_or_kept_after_their_letter(string word, bool showDiacritics, string expected)
    {
        Assert.Equal(expected, CodePoints(ArabicShaper.Shape(word, showDiacritics, hinduDigits: true)));
    }

    public static TheoryData<string, bool, string> Mixed => new()
    {
        // "in the year 2024": the number keeps its order, the words go right to left
        { "سال 2024 میں", true, "FB9F FBFF FEE3 0020 0662 0660 0662 0664 0020 FEDD FE8E FEB3" },
        { "سال 2024 میں", false, "FB9F FBFF FEE3 0020 0032 0030 0032 0034 0020 FEDD FE8E FEB3" },
        // Latin and a number after it form one left-to-right run, whichever digits are drawn
        { "کتاب ABC 12 ہے", true, "FBAF FBA8 0020 0041 0042 0043 0020 0661 0662 0020 FE8F FE8E FE98 FB90" },
        { "کتاب ABC 12 ہے", false, "FBAF FBA8 0020 0041 0042 0043 0020 0031 0032 0020 FE8F FE8E FE98 FB90" },
        // brackets in a right-to-left run are mirrored: the opening one ends up on the right
        { "(کتاب)", false, "0028 FE8F FE8E FE98 FB90 0029" },
        { "کتاب [1]", false, "005B 0031 005D 0020 FE8F FE8E FE98 FB90" },
        // a left-to-right paragraph (first strong letter is Latin) keeps its order around an Urdu word
        { "Hello سلام!", false, "0048 0065 006C 006C 006F 0020 FEE1 FEFC FEB3 0021" },
        // a separator between two Urdu words stays with them; the trailing full stop ends the line
        { "ہم، تم۔", false, "06D4 FEE2 FE97 0020 060C FEE2 FBA8" },
    };

    [Theory]
    [MemberData(nameof(Mixed))]
    public void Orders_mixed_runs_right_to_left(string text, bool hinduDigits, string expected)
    {
        Assert.Equal(expected, CodePoints(ArabicShaper.Shape(text, showDiacritics: false, hinduDigits)));
    }

    [Theory]
    [InlineData("Hello, world!")]
    [InlineData("(a) [b] {c} <d>")]
    [InlineData("Level 12: 50%")]
    public void Leaves_left_to_right_text_alone(string text)
    {
        Assert.Equal(text, ArabicShaper.Shape(text, showDiacritics: false, hinduDigits: false));
    }

    [Fact]
    public void Turns_digits_into_arabic_indic_digits_only_when_asked()
    {
        Assert.Equal("٠١٢٣٤٥٦٧٨٩", ArabicShaper.Shape("0123456789", false, true));
        Assert.Equal("0123456789", ArabicShaper.Shape("0123456789", false, false));
    }

    [Fact]
    public void Empty_text_stays_empty()
    {
        Assert.Equal("", ArabicShaper.Shape(""));
        Assert.Equal("", ArabicShaper.Shape("", true, false));
        Assert.Equal("", ArabicShaper.Shape("\u200C\u200D"));
    }

    [Fact]
    public void Long_text_shapes_like_its_words()
    {
        // Longer than the stack buffer, so the pooled path runs.
        string word = "پاکستان";
        string line = string.Join(" ", Enumerable.Repeat(word, 100));
        string shapedWord = ArabicShaper.Shape(word);
        Assert.Equal(string.Join(" ", Enumerable.Repeat(shapedWord, 100)), ArabicShaper.Shape(line));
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
    public void Never_throws_and_keeps_every_letter_and_surrogate_pair()
    {
        var random = new Random(20240601);
        for (int round = 0; round < 5000; round++)
        {
            var text = new StringBuilder();
            int length = random.Next(0, round % 10 == 0 ? 400 : 12);
            for (int i = 0; i < length; i++) text.Append(SweepAlphabet[random.Next(SweepAlphabet.Length)]);
            string input = text.ToString();

            string shaped = ArabicShaper.Shape(input, showDiacritics: random.Next(2) == 0, hinduDigits: random.Next(2) == 0);

            // Every letter comes out once, except that lam and alef come out as one ligature.
            int lettersIn = input.Count(char.IsLetter);
            int lettersOut = shaped.Count(char.IsLetter) + shaped.Count(c => c >= '\uFEF5' && c <= '\uFEFC')
                - input.Count(c => c >= '\uFEF5' && c <= '\uFEFC');
            Assert.True(lettersIn == lettersOut, $"letters of {CodePoints(input)} became {CodePoints(shaped)}");
            Assert.Equal(Pairs(input), Pairs(shaped));
            Assert.Equal(ArabicShaper.Shape(input), ArabicShaper.Shape(input, false, true));
        }
    }

    static int Pairs(string text)
    {
        int pairs = 0;
        for (int i = 0; i + 1 < text.Length; i++)
        {
            if (char.IsSurrogatePair(text[i], text[i + 1])) { pairs++; i++; }
        }
        return pairs;
    }

    [Theory]
    [InlineData("سلام")]
    [InlineData("کِتاب 12")]
    [InlineData("Qirtaly قرطلی 3")]
    [InlineData("")]
    public void Both_call_forms_agree(string text)
    {
        Assert.Equal(ArabicShaper.Shape(text, showDiacritics: false, hinduDigits: true), ArabicShaper.Shape(text));
    }
}
