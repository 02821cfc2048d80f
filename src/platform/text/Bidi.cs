namespace Qirtaly.Platform.Text;

/// <summary>
/// The embedding level of every code unit of one line, and the line's runs in the order they are
/// drawn: a one-line reading of the Unicode bidirectional algorithm without explicit embeddings.
/// The paragraph is right to left when its first strong character is (so Urdu text is right to left,
/// and plain English, or a text with no letter at all such as "+30", left to right).
/// Numbers and Latin runs keep their own left-to-right order; runs are laid out right to left; a
/// space or punctuation between two right-to-left runs, or between an Urdu word and a number, stays
/// with them; a neutral between runs of different directions takes the paragraph's direction;
/// whitespace at the end of the line takes the paragraph's direction. Mirroring brackets in
/// right-to-left runs is HarfBuzz's work when it shapes them.
/// </summary>
internal static class Bidi
{
    /// <summary>Writes the level (0, 1 or 2) of each unit of <paramref name="text"/> and returns the paragraph's level.</summary>
    public static int Levels(ReadOnlySpan<char> text, Span<byte> levels)
    {
        int length = text.Length;
        Span<byte> original = length <= 512 ? stackalloc byte[length] : new byte[length];
        Span<byte> classes = length <= 512 ? stackalloc byte[length] : new byte[length];
        bool anyRightToLeft = false;
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            BidiClass type;
            if (char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1]))
            {
                type = ClassOf(char.ConvertToUtf32(c, text[i + 1]));
                original[i] = (byte)type;
                classes[i] = (byte)type;
                i++;
                original[i] = (byte)BidiClass.NonspacingMark; // moves with its high half
                classes[i] = (byte)type;
                anyRightToLeft |= type is BidiClass.RightToLeft or BidiClass.ArabicLetter;
                continue;
            }
            type = ClassOf(c);
            original[i] = (byte)type;
            classes[i] = (byte)type;
            anyRightToLeft |= type is BidiClass.RightToLeft or BidiClass.ArabicLetter or BidiClass.ArabicNumber;
        }

        int paragraph = ParagraphLevel(classes);
        if (paragraph == 0 && !anyRightToLeft)
        {
            levels[..length].Clear(); // left-to-right text: one run
            return 0;
        }

        var start = paragraph == 1 ? BidiClass.RightToLeft : BidiClass.LeftToRight;
        ResolveWeakTypes(classes, start);
        ResolveNeutralTypes(classes, start, paragraph);

        // Implicit levels.
        for (int i = 0; i < length; i++)
        {
            var type = (BidiClass)classes[i];
            levels[i] = (byte)(paragraph == 0
                ? type switch { BidiClass.RightToLeft => 1, BidiClass.ArabicNumber or BidiClass.EuropeanNumber => 2, _ => 0 }
                : type switch { BidiClass.RightToLeft => 1, _ => 2 });
        }

        // Separators, and whitespace before them or at the end of the line, take the paragraph level.
        bool resetting = true;
        for (int i = length - 1; i >= 0; i--)
        {
            var type = (BidiClass)original[i];
            if (type is BidiClass.SegmentSeparator or BidiClass.ParagraphSeparator)
            {
                levels[i] = (byte)paragraph;
                resetting = true;
            }
            else if (resetting && type is BidiClass.Whitespace or BidiClass.BoundaryNeutral)
            {
                levels[i] = (byte)paragraph;
            }
            else
            {
                resetting = false;
            }
        }

        // A mark (or the low half of a surrogate pair) always sits at its base's level.
        for (int i = 1; i < length; i++)
        {
            if ((BidiClass)original[i] == BidiClass.NonspacingMark)
                levels[i] = levels[i - 1];
        }
        return paragraph;
    }

    /// <summary>
    /// Puts runs given in logical order, each of one level, into the order they are drawn from left
    /// to right: from the highest level down, every stretch of runs at that level or above is reversed.
    /// </summary>
    public static void Reorder<T>(Span<T> runs, Func<T, int> levelOf)
    {
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var run in runs)
        {
            int level = levelOf(run);
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, level);
        }
        for (int level = highest; level >= lowestOdd && level >= 1; level--)
        {
            int i = 0;
            while (i < runs.Length)
            {
                if (levelOf(runs[i]) < level)
                {
                    i++;
                    continue;
                }
                int end = i;
                while (end < runs.Length && levelOf(runs[end]) >= level)
                    end++;
                runs[i..end].Reverse();
                i = end;
            }
        }
    }

    private static int ParagraphLevel(ReadOnlySpan<byte> classes)
    {
        foreach (byte type in classes)
        {
            if ((BidiClass)type == BidiClass.LeftToRight) return 0;
            if ((BidiClass)type is BidiClass.RightToLeft or BidiClass.ArabicLetter) return 1;
        }
        return 0; // no strong character (a number, "+30", "00:15"): as it is written
    }

    private static void ResolveWeakTypes(Span<byte> classes, BidiClass start)
    {
        int length = classes.Length;
        // Marks take the type of what they follow; European digits after Arabic letters are Arabic numbers.
        var strong = start;
        for (int i = 0; i < length; i++)
        {
            var type = (BidiClass)classes[i];
            if (type == BidiClass.NonspacingMark)
                classes[i] = (byte)(type = i == 0 ? start : (BidiClass)classes[i - 1]);
            if (type is BidiClass.LeftToRight or BidiClass.RightToLeft or BidiClass.ArabicLetter) strong = type;
            else if (type == BidiClass.EuropeanNumber && strong == BidiClass.ArabicLetter) classes[i] = (byte)BidiClass.ArabicNumber;
        }
        for (int i = 0; i < length; i++)
        {
            if ((BidiClass)classes[i] == BidiClass.ArabicLetter) classes[i] = (byte)BidiClass.RightToLeft;
        }

        // One separator between two numbers of the same kind joins them: 1.5, 1,000, 1+2.
        for (int i = 1; i + 1 < length; i++)
        {
            var type = (BidiClass)classes[i];
            var left = (BidiClass)classes[i - 1];
            if (left != (BidiClass)classes[i + 1]) continue;
            if ((type == BidiClass.EuropeanSeparator && left == BidiClass.EuropeanNumber)
                || (type == BidiClass.CommonSeparator && left is BidiClass.EuropeanNumber or BidiClass.ArabicNumber))
                classes[i] = (byte)left;
        }

        // Terminators next to European numbers belong to them: 50%, $5.
        for (int i = 0; i < length; i++)
        {
            if ((BidiClass)classes[i] != BidiClass.EuropeanTerminator) continue;
            int end = i;
            while (end < length && (BidiClass)classes[end] == BidiClass.EuropeanTerminator) end++;
            bool number = (i > 0 && (BidiClass)classes[i - 1] == BidiClass.EuropeanNumber)
                || (end < length && (BidiClass)classes[end] == BidiClass.EuropeanNumber);
            if (number) classes[i..end].Fill((byte)BidiClass.EuropeanNumber);
            i = end - 1;
        }

        // Leftover separators and terminators are plain neutrals; European numbers in Latin text are Latin.
        strong = start;
        for (int i = 0; i < length; i++)
        {
            var type = (BidiClass)classes[i];
            if (type is BidiClass.EuropeanSeparator or BidiClass.EuropeanTerminator or BidiClass.CommonSeparator)
                classes[i] = (byte)BidiClass.OtherNeutral;
            else if (type is BidiClass.LeftToRight or BidiClass.RightToLeft) strong = type;
            else if (type == BidiClass.EuropeanNumber && strong == BidiClass.LeftToRight) classes[i] = (byte)BidiClass.LeftToRight;
        }
    }

    private static void ResolveNeutralTypes(Span<byte> classes, BidiClass start, int paragraph)
    {
        int length = classes.Length;
        var embedding = paragraph == 1 ? BidiClass.RightToLeft : BidiClass.LeftToRight;
        for (int i = 0; i < length; i++)
        {
            if (!IsNeutral((BidiClass)classes[i])) continue;
            int end = i;
            while (end < length && IsNeutral((BidiClass)classes[end])) end++;
            var before = i == 0 ? start : Direction((BidiClass)classes[i - 1]);
            var after = end == length ? start : Direction((BidiClass)classes[end]);
            classes[i..end].Fill((byte)(before == after ? before : embedding));
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.OtherNeutral or BidiClass.Whitespace
        or BidiClass.SegmentSeparator or BidiClass.ParagraphSeparator or BidiClass.BoundaryNeutral;

    // Numbers count as right to left when deciding the direction of the neutrals around them.
    private static BidiClass Direction(BidiClass type) => type == BidiClass.LeftToRight ? BidiClass.LeftToRight : BidiClass.RightToLeft;

    internal static BidiClass ClassOf(int codePoint) =>
        (BidiClass)BidiTables.BidiBlocks[BidiTables.BidiBlockIndex[codePoint / BidiTables.BidiBlockSize] * BidiTables.BidiBlockSize
            + codePoint % BidiTables.BidiBlockSize];
}
