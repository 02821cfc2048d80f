namespace Qirtaly.Platform.Text;

/// <summary>
/// The Arabic-script text shaper the game calls: turns logical-order text into the form a text
/// element displays. The game's text element joins and orders text itself (HarfBuzz shapes each
/// run, <see cref="FontPair"/> orders the runs), so the display form stays in logical order: the
/// text composed (NFC), its diacritic marks dropped unless asked for, and its digits written in
/// Urdu's forms of the Arabic-Indic digits (U+06F0..U+06F9), which Nastaliq with the language Urdu
/// draws in their Urdu shapes.
/// </summary>
/// <remarks>
/// Diacritics are the vowel marks, tanween, shadda, sukun and the superscript alef (U+064B..U+065F,
/// U+0670), not madda above or hamza above and below (U+0653..U+0655): in Urdu those are part of the
/// letter, and ؤ ۂ ۓ ئ come out the same whether they arrive composed or as a letter and a hamza
/// (NFC composes those that Unicode composes). Line breaks are kept, so a text of several lines is
/// shaped line by line. Nothing throws: every other character passes through.
/// </remarks>
public static class ArabicShaper
{
    /// <summary>Shapes <paramref name="text"/> with diacritics removed and Urdu digits.</summary>
    public static string Shape(string text) => Shape(text, showDiacritics: false, hinduDigits: true);

    /// <summary>The display form of <paramref name="text"/> (see the class remarks).</summary>
    /// <param name="text">Text in logical order.</param>
    /// <param name="showDiacritics">Keep the diacritic marks.</param>
    /// <param name="hinduDigits">Write 0-9 and U+0660..U+0669 as the Urdu digits U+06F0..U+06F9.</param>
    public static string Shape(string text, bool showDiacritics, bool hinduDigits)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        string composed = UnicodeNormalization.Normalize(text);
        int keep = 0;
        bool changes = false;
        foreach (char c in composed)
        {
            if (!showDiacritics && IsDiacritic(c))
                changes = true;
            else
            {
                keep++;
                changes |= hinduDigits && DigitValue(c) >= 0;
            }
        }
        if (!changes)
            return composed;
        return string.Create(keep, (composed, showDiacritics, hinduDigits), static (output, state) =>
        {
            int at = 0;
            foreach (char c in state.composed)
            {
                if (!state.showDiacritics && IsDiacritic(c))
                    continue;
                int digit = state.hinduDigits ? DigitValue(c) : -1;
                output[at++] = digit >= 0 ? (char)('\u06F0' + digit) : c;
            }
        });
    }

    /// <summary>Vowel marks, tanween, shadda, sukun, superscript alef: not madda or hamza.</summary>
    public static bool IsDiacritic(char c) =>
        (c >= '\u064B' && c <= '\u065F' && c is not ('\u0653' or '\u0654' or '\u0655')) || c == '\u0670';

    private static int DigitValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= '\u0660' and <= '\u0669' => c - '\u0660',
        _ => -1,
    };
}
