namespace Qirtaly.Platform.Text;

/// <summary>The digits numbers are drawn in outside English sentences.</summary>
public enum DigitStyle : byte
{
    /// <summary>Urdu's digits ۰ to ۹ (U+06F0..U+06F9); the default.</summary>
    Urdu,

    /// <summary>The digits 0 to 9.</summary>
    Western,
}

/// <summary>
/// Writes the digits of a text in one style, so that a screen never shows a number in two systems.
/// With <see cref="DigitStyle.Western"/> every Urdu or Arabic-Indic digit becomes 0 to 9. With
/// <see cref="DigitStyle.Urdu"/> every run of 0 to 9 becomes Urdu digits unless it stands in an
/// English sentence: the nearest letter before it on its line, or after it when there is none before,
/// is a Latin one ("Level 12", "Finish level 24 to open level 25.", "174 levels of real Urdu words").
/// A number alone ("12", "+30", "00:12", "12/100") or among Urdu words takes Urdu digits.
/// </summary>
public static class Digits
{
    public static string Write(string text, DigitStyle style)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        return style == DigitStyle.Western ? ToWestern(text) : ToUrdu(text);
    }

    private static string ToWestern(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\u0660', '\u0669') && !text.AsSpan().ContainsAnyInRange('\u06F0', '\u06F9'))
            return text;
        return string.Create(text.Length, text, static (output, source) =>
        {
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                output[i] = c switch
                {
                    >= '\u06F0' and <= '\u06F9' => (char)('0' + (c - '\u06F0')),
                    >= '\u0660' and <= '\u0669' => (char)('0' + (c - '\u0660')),
                    _ => c,
                };
            }
        });
    }

    private static string ToUrdu(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('0', '9'))
            return text;
        var output = text.ToCharArray();
        bool changed = false;
        int i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }
            int end = i;
            while (end < text.Length && char.IsAsciiDigit(text[end]))
                end++;
            if (!InEnglish(text, i, end))
            {
                for (int k = i; k < end; k++)
                    output[k] = (char)('\u06F0' + (text[k] - '0'));
                changed = true;
            }
            i = end;
        }
        return changed ? new string(output) : text;
    }

    /// <summary>True when the nearest letter before the run, on its line, or else after it, is not Arabic script.</summary>
    private static bool InEnglish(string text, int start, int end)
    {
        for (int k = start - 1; k >= 0 && text[k] != '\n'; k--)
        {
            if (char.IsLetter(text[k]))
                return !FontPair.IsArabicScript(text[k]);
        }
        for (int k = end; k < text.Length && text[k] != '\n'; k++)
        {
            if (char.IsLetter(text[k]))
                return !FontPair.IsArabicScript(text[k]);
        }
        return false;
    }
}
