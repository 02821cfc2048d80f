using System.Text;

namespace Qirtaly.Platform.Text;

/// <summary>
/// Unicode normalization form C (canonical decomposition, then canonical composition), from the
/// composition tables generated out of the Unicode Character Database. The game runs with invariant
/// globalization, where <see cref="string.Normalize()"/> and <see cref="string.IsNormalized()"/> do
/// nothing to text outside ASCII, so this is the check and the conversion the game relies on.
/// </summary>
public static class UnicodeNormalization
{
    private const int HangulFirst = 0xAC00, HangulCount = 11172;
    private const int LeadFirst = 0x1100, VowelFirst = 0x1161, TrailFirst = 0x11A7;
    private const int VowelCount = 21, TrailCount = 28;

    /// <summary>True when the text is already in NFC.</summary>
    public static bool IsNormalized(string text) => FirstDifference(text) is null;

    /// <summary>The text in NFC.</summary>
    public static string Normalize(string text)
    {
        // Below U+0300 nothing decomposes, combines or composes: text such as ASCII is its own NFC.
        if (!text.AsSpan().ContainsAnyInRange('\u0300', '\uFFFF'))
            return text;
        var points = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
            Decompose(rune.Value, points);
        SortMarks(points);
        Compose(points);
        var result = new StringBuilder(text.Length);
        foreach (int c in points)
            result.Append(new Rune(c).ToString());
        return result.ToString();
    }

    /// <summary>
    /// Where the text first differs from its NFC: the index of the letter (a starter and its marks) that
    /// changes, and the letter's code points before and after, as "U+0627 U+0653 → U+0622". Null when
    /// the text is in NFC.
    /// </summary>
    public static (int Index, string Change)? FirstDifference(string text)
    {
        string normal = Normalize(text);
        if (ReferenceEquals(normal, text) || string.Equals(normal, text, StringComparison.Ordinal))
            return null;
        int at = 0;
        while (at < text.Length && at < normal.Length && text[at] == normal[at])
            at++;
        // Back to the start of the letter the difference belongs to.
        while (at > 0 && (at == text.Length || char.IsLowSurrogate(text[at]) || CombiningClass(CodePointAt(text, at)) != 0))
            at--;
        return (at, $"{Letter(text, at)} → {Letter(normal, at)}");
    }

    private static int CodePointAt(string text, int at) =>
        at >= text.Length ? 0 : char.IsHighSurrogate(text[at]) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]) ? char.ConvertToUtf32(text[at], text[at + 1]) : text[at];

    // The code points of the starter at an index and the marks after it.
    private static string Letter(string text, int at)
    {
        var parts = new List<string>();
        foreach (var rune in text[Math.Min(at, text.Length)..].EnumerateRunes())
        {
            if (parts.Count > 0 && CombiningClass(rune.Value) == 0)
                break;
            parts.Add($"U+{rune.Value:X4}");
        }
        return string.Join(" ", parts);
    }

    public static int CombiningClass(int c)
    {
        int at = CompositionTables.CombiningCodePoints.BinarySearch(c);
        return at >= 0 ? CompositionTables.CombiningClasses[at] : 0;
    }

    private static bool Decomposes(int c) => CompositionTables.DecomposedCodePoints.BinarySearch(c) >= 0;

    private static void Decompose(int c, List<int> into)
    {
        if (c is >= HangulFirst and < HangulFirst + HangulCount)
        {
            int index = c - HangulFirst;
            into.Add(LeadFirst + index / (VowelCount * TrailCount));
            into.Add(VowelFirst + index % (VowelCount * TrailCount) / TrailCount);
            if (index % TrailCount != 0)
                into.Add(TrailFirst + index % TrailCount);
            return;
        }
        int at = CompositionTables.DecomposedCodePoints.BinarySearch(c);
        if (at < 0)
        {
            into.Add(c);
            return;
        }
        Decompose(CompositionTables.DecompositionFirst[at], into);
        int second = CompositionTables.DecompositionSecond[at];
        if (second != 0)
            Decompose(second, into);
    }

    // Canonical ordering: a run of marks is sorted by combining class, keeping the order of equal classes.
    private static void SortMarks(List<int> points)
    {
        for (int i = 1; i < points.Count; i++)
        {
            int c = points[i], cc = CombiningClass(c);
            if (cc == 0)
                continue;
            int j = i;
            while (j > 0 && CombiningClass(points[j - 1]) > cc)
            {
                points[j] = points[j - 1];
                j--;
            }
            points[j] = c;
        }
    }

    private static void Compose(List<int> points)
    {
        if (points.Count == 0)
            return;
        int starter = CombiningClass(points[0]) == 0 ? 0 : -1;
        int lastClass = starter == 0 ? 0 : 256;
        int kept = 1;
        for (int i = 1; i < points.Count; i++)
        {
            int c = points[i], cc = CombiningClass(c);
            bool blocked = lastClass != 0 && lastClass >= cc;
            if (starter >= 0 && !blocked && Composite(points[starter], c) is int composite)
            {
                points[starter] = composite;
                continue;
            }
            if (cc == 0)
                starter = kept;
            lastClass = cc;
            points[kept++] = c;
        }
        points.RemoveRange(kept, points.Count - kept);
    }

    private static int? Composite(int first, int second)
    {
        if (first is >= LeadFirst and < LeadFirst + 19 && second is >= VowelFirst and < VowelFirst + VowelCount)
            return HangulFirst + ((first - LeadFirst) * VowelCount + (second - VowelFirst)) * TrailCount;
        if (first is >= HangulFirst and < HangulFirst + HangulCount && (first - HangulFirst) % TrailCount == 0
            && second is > TrailFirst and < TrailFirst + TrailCount)
            return first + (second - TrailFirst);
        int at = CompositionTables.CompositionPairs.BinarySearch(((long)first << 21) | (uint)second);
        return at >= 0 ? CompositionTables.Composites[at] : null;
    }
}
