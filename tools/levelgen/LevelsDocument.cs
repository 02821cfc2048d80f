using System.Text;
using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>Writes docs/levels.md (how the pack is made and its figures) and the sample listing.</summary>
public static class LevelsDocument
{
    public static string Write(Lexicon lexicon, IEnumerable<(Category Category, Tier[] Tiers, List<PlannedLevel> Levels)> categories)
    {
        var text = new StringBuilder();
        text.Append("""
            # The level pack

            `tools/levelgen` makes every file of the pack; its output is committed and the game never
            needs the lexicons. `dotnet run --project tools/levelgen` regenerates everything byte for
            byte (fixed seed); `dotnet run --project tools/levelgen -- --check` checks the committed
            pack without the lexicons, and the test suite runs the same check.

            ## Sources

            - The Apertium Urdu dictionary (Debian package `apertium-urd`): lemmas, their paradigms and
              parts of speech. Every lemma's stem is joined to every ending of its paradigm; endings
              marked for analysis only are old spellings the dictionary never writes and are skipped.
            - The word list inside Tesseract's Urdu model (`tesseract-ocr`, `tesseract-ocr-urd`),
              unpacked with `combine_tessdata -u` and listed with `dawg2wordlist`.

            ## The dictionary (`src/game/content/words.txt`)

            A word is in it when both sources have it after normalisation: NFC; ك ي ى to ک ی; the
            Arabic heh to ہ, or to ھ after an aspirable consonant when only that reading is a word;
            anything with diacritics, digits, Latin, zero-width or bidi marks, ۃ ة أ إ ە ٴ or another
            non-Urdu letter is dropped, and so are impossible spellings (initial ھ ں ئ ے, medial ں ے,
            final ئ). Words Apertium knows only as proper nouns are left out, except a reviewed list of
            real words; a reviewed list in `tools/levelgen/Reviewed.cs` removes names tagged as
            common nouns and forms that are not standard Urdu (the feminine that Apertium's paradigm of
            a masculine noun in -ا makes where the noun has none: کوی, کونی), each with its reason.
            A spelling that Tesseract also writes with a superscript alef or a tanween (اعلیٰ, اولیٰ,
            فوراً) is the standard one, which the wheel's letters cannot write, so its bare form (اعلی,
            اولی, فورا) is left out too, but for a reviewed few whose marked spelling is another word
            or a slip of the source (معنی, والہ, جانے).

            Every two-letter word was read by hand (`tools/levelgen/ReviewedShortWords.cs`): only the
            keep-list enters the dictionary (postpositions, pronouns, particles and the future
            auxiliaries Urdu writes apart, verb stems, common nouns), and each dropped string has its
            reason: letter names spelled out (ڈی), the bare Arabic article (ال), English words in Urdu
            letters (یو), Punjabi and dialect forms, pieces of longer words and abbreviations. Longer
            words of the same kinds that a search of the dictionary found are dropped too, and so
            are names and vulgar words. A two-letter word of the sources on neither list stops the
            generator, and `--check` fails on any two-letter word of the pack or words.txt that is
            not on the keep-list, naming the level and whether it fills a row or is a bonus word.

            The board tier (marked `board` in words.txt) holds the words that may fill a row: the
            reviewed two-letter words only, no spelling that fuses two words (اسکا, ہوگیا, کررہا),
            only the preferred of two spellings (لیے not لئے), no auxiliaries written alone and no
            words that read as names. Fused spellings are found two ways: a pronoun with a case ending
            or a verb with an auxiliary, matched as text; and every form that Apertium's paradigms
            themselves spell joined, the future with گا گی گے (ہوگا, ہونگا, کرونگا for ہو گا, ہوں گا,
            کروں گا), the agent noun with والا (آنیوالی) and the participle with کر or کے (آکر), known
            by their tags, since the future's endings also end whole words (جاگے, بھاگا) and cannot be
            matched as text. Every dictionary word a wheel spells is still a bonus word.

            Neither source counts words, so commonness is estimated from the size of a word's family
            in Tesseract's list (capped), with a bonus for the closed classes.

            ## The levels

            Each wheel is the letters of one dictionary word (the root), shuffled with a fixed seed;
            no letter multiset is used twice in the game. The word list holds every dictionary word
            of 2 to 5 letters the wheel spells, by length, the row words first (the most common
            board-tier words, at most two inflections of one stem per length), then the other
            board-tier words, then the rest; and the root when it is longer than 5 letters. Of two
            spellings of one word only one is listed. The rows of a length take that length's first
            slots; no level has presets. Within a run the levels go from the most common rows to the
            least, and a penalty on row words already used keeps boards from repeating each other.

            """.Replace("\r\n", "\n"));
        text.Append($"Dictionary: {lexicon.Words.Count} words, {lexicon.BoardTier.Count} in the board tier; by length: ");
        text.Append(string.Join(", ", lexicon.Words.GroupBy(w => w.Length).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}")));
        text.Append(".\n\n");
        text.Append("| Category | Levels | Wheel letters | Rows per level (2, 3, 4, 5 letters) | Rows in all | Listed words | Bonus words | Bonus words per level (min–max) |\n");
        text.Append("|---|---|---|---|---|---|---|---|\n");
        foreach (var (category, tiers, levels) in categories)
        {
            int at = 0;
            foreach (var tier in tiers)
            {
                var run = levels.Skip(at).Take(tier.Count).ToList();
                at += tier.Count;
                string shape = string.Join(", ", Enumerable.Range(2, 4).Select(l => tier.Rows.GetValueOrDefault(l)));
                int words = run.Sum(l => l.Words.Count);
                var bonus = run.Select(l => l.BonusWords.Count()).ToList();
                text.Append($"| {tier.Name} | {run.Count} | {tier.WheelSize} | {shape} | {run.Sum(l => l.Rows.Count)} | {words} | {bonus.Sum()} | {bonus.Min()}–{bonus.Max()} |\n");
            }
        }
        text.Append("\nLetters used on the wheels (all levels):\n\n");
        var letters = categories.SelectMany(c => c.Levels).SelectMany(l => l.Wheel).GroupBy(l => l).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal);
        text.Append(string.Join(" ", letters.Select(g => $"{g.Key} {g.Count()}")));
        text.Append("\n\nSample levels are listed in `tools/levelgen/samples.txt`.\n");
        return text.ToString();
    }

    /// <summary>Ten levels of each category, spread over it: wheel, rows and bonus words.</summary>
    public static string Samples(IEnumerable<(Category Category, Tier[] Tiers, List<PlannedLevel> Levels)> categories)
    {
        var text = new StringBuilder();
        foreach (var (category, _, levels) in categories)
        {
            text.Append($"== {category} ==\n");
            for (int k = 0; k < 10; k++)
            {
                int index = k * (levels.Count - 1) / 9;
                var level = levels[index];
                text.Append($"{index + 1}. wheel: {string.Join(" ", level.Wheel)} | rows: {string.Join(" ", level.Rows)} | bonus: {string.Join(" ", level.BonusWords)}\n");
            }
        }
        return text.ToString();
    }
}
