using System.Text;
using Qirtaly.Levels;
using Qirtaly.Platform.Text;

namespace Qirtaly.LevelGen;

/// <summary>Brings the spellings of both sources to one Urdu form and rejects what cannot be a word.</summary>
public static class Spelling
{
    /// <summary>The Arabic heh (U+0647): Urdu writes it as ہ, or as ھ after a consonant that can be aspirated.</summary>
    public const char ArabicHeh = '\u0647';

    /// <summary>The consonants that take an aspiration ھ after them.</summary>
    public const string Aspirable = "بپتٹجچدڈرڑکگلمن";

    /// <summary>
    /// NFC, then Arabic kaf and yeh to their Urdu forms. Returns null for a spelling with anything
    /// outside the Urdu letters (diacritics, digits, Latin, zero-width or bidi marks, ۃ ة أ إ ە ٴ);
    /// an Arabic heh is kept for <see cref="ResolveHeh"/>.
    /// </summary>
    public static string? Normalize(string raw)
    {
        string text = UnicodeNormalization.Normalize(raw);
        var result = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            char mapped = c switch
            {
                'ك' => 'ک',
                'ي' or 'ى' => 'ی',
                _ => c,
            };
            if (mapped != ArabicHeh && !LevelRules.UrduLetters.Contains(mapped))
                return null;
            result.Append(mapped);
        }
        return result.ToString();
    }

    /// <summary>
    /// The spelling a source writes with a superscript alef or a tanween (اعلیٰ, حتیٰ, فوراً), without
    /// its marks (اعلی, حتی, فورا); null for a spelling with neither. Urdu leaves its vowel marks out,
    /// but these two belong to the standard spelling, and the wheel's letters cannot write them: the
    /// bare spelling is not the word as its readers write it.
    /// </summary>
    public static string? BareOfStandardMarks(string raw) =>
        raw.Contains('\u0670') || raw.Contains('\u064B') ? Normalize(new string([.. raw.Where(c => !ArabicShaper.IsDiacritic(c))])) : null;

    /// <summary>
    /// Replaces every Arabic heh. After an aspirable consonant it becomes ہ or ھ, whichever reading
    /// is a word of the given set; when both readings are words, or neither, the word is dropped
    /// (null). Elsewhere it becomes ہ.
    /// </summary>
    public static string? ResolveHeh(string word, IReadOnlySet<string> known)
    {
        if (!word.Contains(ArabicHeh))
            return word;
        var readings = new List<string> { "" };
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            if (c != ArabicHeh)
            {
                for (int r = 0; r < readings.Count; r++)
                    readings[r] += c;
            }
            else if (i > 0 && Aspirable.Contains(word[i - 1]))
            {
                readings = readings.SelectMany(r => new[] { r + 'ہ', r + 'ھ' }).ToList();
            }
            else
            {
                for (int r = 0; r < readings.Count; r++)
                    readings[r] += 'ہ';
            }
        }
        if (readings.Count == 1)
            return readings[0];
        var words = readings.Where(known.Contains).ToList();
        return words.Count == 1 ? words[0] : null;
    }

    /// <summary>
    /// True for a spelling Urdu never writes: ھ, ں, ئ or ے at the start; ں or ے inside; ئ at the
    /// end; and any single letter.
    /// </summary>
    public static bool IsImpossible(string word)
    {
        if (word.Length < 2)
            return true;
        if ("ھںئے".Contains(word[0]))
            return true;
        if (word[^1] == 'ئ')
            return true;
        for (int i = 1; i < word.Length - 1; i++)
            if (word[i] is 'ں' or 'ے')
                return true;
        return false;
    }
}
