using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Qirtaly.Platform.Text;

/// <summary>
/// Turns logical-order text into what a text element that neither joins nor reorders must draw,
/// left to right, to show Urdu and Arabic correctly: every Arabic-script letter becomes its Unicode
/// presentation form (isolated, initial, medial or final, lam-alef as one ligature) and the whole
/// string comes out in visual order.
/// </summary>
/// <remarks>
/// <para>Joining follows the Unicode joining types (tables generated from the UCD into
/// <see cref="ArabicTables"/>): a right- or dual-joining letter joins the character before it when
/// that one is dual-joining, left-joining or join-causing (tatweel, zero-width joiner); a dual- or
/// left-joining letter joins the character after it when that one is right-joining, dual-joining or
/// join-causing. Transparent characters (marks, format characters) are skipped when looking for
/// neighbours, so diacritics never break a join. The zero-width non-joiner breaks it. A letter that
/// Unicode gives no initial or medial form (noon ghunna ں) ends the join towards the next letter.
/// The join controls and the bidi marks (U+200C..U+200F, U+061C) have done their work once the text
/// is shaped and are left out of the result, since a plain drawer has no glyph for them.</para>
/// <para>Ordering is a one-line reading of the Unicode bidirectional algorithm without explicit
/// embeddings: the paragraph is right to left unless its first strong character is left to right
/// (so Urdu text, and text with no strong character at all, is right to left, and plain English
/// passes through unchanged). Numbers and Latin runs keep their own left-to-right order; runs are laid
/// out right to left; a space or punctuation between two right-to-left runs, or between an Urdu word
/// and a number, stays with them; a neutral between runs of different directions takes the
/// paragraph's direction; whitespace at the end of the line takes the paragraph's direction.
/// Brackets and other mirrored characters inside right-to-left runs are swapped for their mirror
/// image. Tabs and line breaks are treated as separators within one line.</para>
/// <para>Combining marks stay right after their base letter in the result, even though the letters
/// themselves are reversed: the drawer advances the pen by each glyph's advance, marks have no
/// advance, and Arabic fonts draw a mark's ink to the left of its origin, that is over the glyph
/// drawn just before it. So each base letter and its marks move as one cluster, base first.</para>
/// <para>Diacritics (U+064B..U+065F and the superscript alef U+0670) are dropped unless
/// <c>showDiacritics</c> is set; madda above and hamza above and below (U+0653..U+0655) are kept
/// either way, because in Urdu they are part of the letter (ۂ is often typed as ہ + U+0654,
/// and heh goal with hamza above, which has no presentation form, is drawn that way).</para>
/// <para>Nothing throws: unpaired surrogates, controls and every other script pass through.</para>
/// </remarks>
public static class ArabicShaper
{
    const char ZeroWidthNonJoiner = '\u200C';
    const char ZeroWidthJoiner = '\u200D';
    const char LeftToRightMark = '\u200E';
    const char RightToLeftMark = '\u200F';
    const char ArabicLetterMark = '\u061C';
    const char Lam = '\u0644';

    // Units of work that fit on the stack; longer texts borrow from the shared pools.
    const int StackCharacters = 256;

    const byte AttachedFlag = 0x80;
    const byte LevelMask = 0x7F;

    /// <summary>Shapes <paramref name="text"/> with diacritics removed and Arabic-Indic digits.</summary>
    public static string Shape(string text) => Shape(text, showDiacritics: false, hinduDigits: true);

    /// <summary>Shapes each line of a text of several lines on its own, keeping the lines in their order.</summary>
    public static string ShapeLines(string text) => text.Contains('\n') ? string.Join('\n', text.Split('\n').Select(Shape)) : Shape(text);

    /// <summary>Shapes <paramref name="text"/> for a left-to-right drawer.</summary>
    /// <param name="text">Text in logical order.</param>
    /// <param name="showDiacritics">Keep the diacritic marks (after their base letter).</param>
    /// <param name="hinduDigits">Write 0-9 as the Arabic-Indic digits U+0660..U+0669.</param>
    [SkipLocalsInit]
    public static string Shape(string text, bool showDiacritics, bool hinduDigits)
    {
        if (string.IsNullOrEmpty(text)) return "";

        // Heh goal with hamza above becomes two units, so the shaped text is at most twice as long.
        int capacity = text.Length * 2;
        int byteCount = text.Length + capacity * 3;
        char[]? rentedCharacters = null;
        byte[]? rentedBytes = null;
        Span<char> characters = capacity <= StackCharacters
            ? stackalloc char[capacity]
            : (rentedCharacters = ArrayPool<char>.Shared.Rent(capacity));
        Span<byte> bytes = capacity <= StackCharacters
            ? stackalloc byte[byteCount]
            : (rentedBytes = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            Span<byte> joining = bytes[..text.Length];
            Span<byte> originalClasses = bytes.Slice(text.Length, capacity);
            Span<byte> classes = bytes.Slice(text.Length + capacity, capacity);
            Span<byte> levels = bytes.Slice(text.Length + capacity * 2, capacity);

            int length = Join(text, characters, joining, showDiacritics);
            if (length == 0) return "";
            Span<char> shaped = characters[..length];
            Order(shaped, originalClasses[..length], classes[..length], levels[..length]);
            // Digits change form only after ordering, so 12 is placed like the European number it was typed as.
            if (hinduDigits)
            {
                for (int i = 0; i < shaped.Length; i++)
                {
                    if (char.IsAsciiDigit(shaped[i])) shaped[i] = (char)('\u0660' + (shaped[i] - '0'));
                }
            }
            return shaped.SequenceEqual(text) ? text : new string(shaped);
        }
        finally
        {
            if (rentedCharacters is not null) ArrayPool<char>.Shared.Return(rentedCharacters);
            if (rentedBytes is not null) ArrayPool<byte>.Shared.Return(rentedBytes);
        }
    }

    // ---------------------------------------------------------------- joining (logical order)

    /// <summary>Writes the shaped text, still in logical order, and returns its length.</summary>
    static int Join(string text, Span<char> output, Span<byte> joining, bool showDiacritics)
    {
        for (int i = 0; i < text.Length; i++) joining[i] = (byte)JoiningOf(text[i]);

        int written = 0;
        int previous = -1;      // last character that is not transparent
        int swallowedAlef = -1; // the alef already drawn inside a lam-alef ligature
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var type = (JoiningType)joining[i];

            if (type == JoiningType.Transparent)
            {
                if (IsFormatControl(c)) continue;
                if (!showDiacritics && IsDiacritic(c)) continue;
                output[written++] = c;
                continue;
            }

            int before = previous;
            previous = i;
            if (i == swallowedAlef || c is ZeroWidthNonJoiner or ZeroWidthJoiner) continue;

            if (type is JoiningType.NonJoining or JoiningType.JoinCausing)
            {
                if (c >= ArabicTables.FormsFirst && c <= ArabicTables.FormsLast && FormOf(c, JoiningForm.Isolated) != 0)
                    c = (char)FormOf(c, JoiningForm.Isolated); // hamza
                output[written++] = c;
                continue;
            }

            bool joinsBefore = type is JoiningType.RightJoining or JoiningType.DualJoining
                && before >= 0 && JoinsForward((JoiningType)joining[before]);
            int after = NextNonTransparent(joining, i);

            if (c == Lam && after >= 0)
            {
                int alef = ArabicTables.LamAlefAlefs.IndexOf((ushort)text[after]);
                if (alef >= 0)
                {
                    output[written++] = (char)(joinsBefore ? ArabicTables.LamAlefFinal[alef] : ArabicTables.LamAlefIsolated[alef]);
                    swallowedAlef = after;
                    continue;
                }
            }

            bool joinsAfter = type is JoiningType.LeftJoining or JoiningType.DualJoining
                && after >= 0 && JoinsBackward((JoiningType)joining[after]);
            var form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => JoiningForm.Medial,
                (true, false) => JoiningForm.Final,
                (false, true) => JoiningForm.Initial,
                _ => JoiningForm.Isolated,
            };
            written += WriteForm(c, form, output[written..]);
        }
        return written;
    }

    static JoiningType JoiningOf(char c)
    {
        if (c < 0x0300) return c == '\u00AD' ? JoiningType.Transparent : JoiningType.NonJoining;
        if (c >= ArabicTables.JoiningFirst && c <= ArabicTables.JoiningLast)
        {
            var type = (JoiningType)ArabicTables.JoiningTypes[c - ArabicTables.JoiningFirst];
            // A letter with no initial form cannot join what follows it (noon ghunna).
            if (type == JoiningType.DualJoining && c <= ArabicTables.FormsLast
                && FormOf(c, JoiningForm.Initial) == 0 && FormOf(c, JoiningForm.Isolated) != 0)
                return JoiningType.RightJoining;
            return type;
        }
        if (c == ZeroWidthJoiner) return JoiningType.JoinCausing;
        if (c == ZeroWidthNonJoiner) return JoiningType.NonJoining;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? JoiningType.Transparent
            : JoiningType.NonJoining;
    }

    static bool JoinsForward(JoiningType type) =>
        type is JoiningType.DualJoining or JoiningType.LeftJoining or JoiningType.JoinCausing;

    static bool JoinsBackward(JoiningType type) =>
        type is JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.JoinCausing;

    static int NextNonTransparent(ReadOnlySpan<byte> joining, int index)
    {
        for (int i = index + 1; i < joining.Length; i++)
        {
            if ((JoiningType)joining[i] != JoiningType.Transparent) return i;
        }
        return -1;
    }

    static bool IsFormatControl(char c) =>
        c is ZeroWidthNonJoiner or ZeroWidthJoiner or LeftToRightMark or RightToLeftMark or ArabicLetterMark;

    /// <summary>Vowel marks, tanween, shadda, sukun, superscript alef: not madda or hamza.</summary>
    static bool IsDiacritic(char c) =>
        (c >= '\u064B' && c <= '\u065F' && c is not ('\u0653' or '\u0654' or '\u0655')) || c == '\u0670';

    static ushort FormOf(char letter, JoiningForm form) =>
        ArabicTables.Forms[(letter - ArabicTables.FormsFirst) * 4 + (int)form];

    /// <summary>Writes the presentation form of a joining letter and returns the units written.</summary>
    static int WriteForm(char letter, JoiningForm form, Span<char> output)
    {
        char mark = '\0';
        if (letter > ArabicTables.FormsLast)
        {
            output[0] = letter; // Arabic Supplement and Extended-A letters have no presentation forms.
            return 1;
        }
        if (FormOf(letter, JoiningForm.Isolated) == 0)
        {
            int marked = ArabicTables.MarkedLetters.IndexOf((ushort)letter);
            if (marked < 0)
            {
                output[0] = letter;
                return 1;
            }
            letter = (char)ArabicTables.MarkedLetterBases[marked];
            mark = (char)ArabicTables.MarkedLetterMarks[marked];
        }

        ushort shaped = FormOf(letter, form);
        if (shaped == 0 && form == JoiningForm.Medial) shaped = FormOf(letter, JoiningForm.Final);
        if (shaped == 0) shaped = FormOf(letter, JoiningForm.Isolated);
        output[0] = (char)shaped;
        if (mark == '\0') return 1;
        output[1] = mark;
        return 2;
    }

    // ---------------------------------------------------------------- ordering (visual order)

    /// <summary>
    /// Resolves the embedding level of every unit and reorders <paramref name="text"/> in place into
    /// visual order, mirroring brackets in right-to-left runs.
    /// </summary>
    static void Order(Span<char> text, Span<byte> original, Span<byte> classes, Span<byte> levels)
    {
        int length = text.Length;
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
        if (paragraph == 0 && !anyRightToLeft) return; // left-to-right text: nothing moves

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

        // A mark (or the low half of a surrogate pair) always sits at its base's level and moves with it.
        int highest = 0;
        for (int i = 0; i < length; i++)
        {
            if (i > 0 && (BidiClass)original[i] == BidiClass.NonspacingMark)
                levels[i] = (byte)((levels[i - 1] & LevelMask) | AttachedFlag);
            int level = levels[i] & LevelMask;
            if (level > highest) highest = level;
            if ((level & 1) == 1 && (BidiClass)original[i] == BidiClass.OtherNeutral) text[i] = Mirror(text[i]);
        }

        for (int level = highest; level >= 1; level--)
        {
            int i = 0;
            while (i < length)
            {
                if ((levels[i] & LevelMask) < level) { i++; continue; }
                int end = i;
                while (end < length && (levels[end] & LevelMask) >= level) end++;
                ReverseClusters(text.Slice(i, end - i), levels.Slice(i, end - i));
                i = end;
            }
        }
    }

    static int ParagraphLevel(ReadOnlySpan<byte> classes)
    {
        foreach (byte type in classes)
        {
            if ((BidiClass)type == BidiClass.LeftToRight) return 0;
            if ((BidiClass)type is BidiClass.RightToLeft or BidiClass.ArabicLetter) return 1;
        }
        return 1; // no strong character: the game's text is Urdu, so right to left
    }

    static void ResolveWeakTypes(Span<byte> classes, BidiClass start)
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

    static void ResolveNeutralTypes(Span<byte> classes, BidiClass start, int paragraph)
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

    static bool IsNeutral(BidiClass type) => type is BidiClass.OtherNeutral or BidiClass.Whitespace
        or BidiClass.SegmentSeparator or BidiClass.ParagraphSeparator or BidiClass.BoundaryNeutral;

    // Numbers count as right to left when deciding the direction of the neutrals around them.
    static BidiClass Direction(BidiClass type) => type == BidiClass.LeftToRight ? BidiClass.LeftToRight : BidiClass.RightToLeft;

    /// <summary>
    /// Reverses a run, keeping every cluster (a base and the units attached after it) in its own
    /// order: the whole run is reversed, then each cluster, which now ends with its base, is turned back.
    /// </summary>
    static void ReverseClusters(Span<char> text, Span<byte> levels)
    {
        text.Reverse();
        levels.Reverse();
        int i = 0;
        while (i < text.Length)
        {
            if ((levels[i] & AttachedFlag) == 0) { i++; continue; }
            int end = i;
            while (end < text.Length && (levels[end] & AttachedFlag) != 0) end++;
            if (end == text.Length) break; // marks with no base before them: nothing to turn
            text[i..(end + 1)].Reverse();
            levels[i..(end + 1)].Reverse();
            i = end + 1;
        }
    }

    static BidiClass ClassOf(int codePoint) =>
        (BidiClass)ArabicTables.BidiBlocks[ArabicTables.BidiBlockIndex[codePoint / ArabicTables.BidiBlockSize] * ArabicTables.BidiBlockSize
            + codePoint % ArabicTables.BidiBlockSize];

    static char Mirror(char c)
    {
        int found = ArabicTables.MirrorFrom.BinarySearch((ushort)c);
        return found >= 0 ? (char)ArabicTables.MirrorTo[found] : c;
    }
}
