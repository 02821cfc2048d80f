using Qirtaly.Levels;

namespace Qirtaly.LevelGen;

/// <summary>
/// The game's dictionary: the words both sources know, in one normalised spelling, with what
/// Apertium says about them, a commonness score and the board tier.
/// </summary>
public sealed class Lexicon
{
    /// <summary>Every dictionary word.</summary>
    public required IReadOnlySet<string> Words { get; init; }

    /// <summary>The words that may fill a board row.</summary>
    public required IReadOnlySet<string> BoardTier { get; init; }

    /// <summary>The lemmas (normalised) each word is a form of.</summary>
    public required IReadOnlyDictionary<string, IReadOnlySet<string>> Lemmas { get; init; }

    /// <summary>How common a word is, higher is more common (see <see cref="Build"/>).</summary>
    public required IReadOnlyDictionary<string, int> Score { get; init; }

    /// <summary>The spelling-variant key: two words with one key are two spellings of one word.</summary>
    public required IReadOnlyDictionary<string, string> VariantKey { get; init; }

    /// <summary>
    /// Builds the dictionary. A word is in it when Tesseract's list has it and Apertium has it as
    /// a lemma or a generated form, not only as a proper noun, its spelling is possible and standard
    /// (not the bare form of a spelling with a superscript alef or a tanween, see
    /// <see cref="Spelling.BareOfStandardMarks"/>), and the reviewed exclusions do not name it; a
    /// two-letter word must also be on the reviewed keep-list.
    ///
    /// Neither source counts words, so commonness is estimated from how much of a word's family
    /// Tesseract's list holds (its list keeps the forms that are frequent in running text): a
    /// word scores the number of dictionary words that share a lemma with it, with a bonus for
    /// the closed classes (postpositions, pronouns, conjunctions, the verb "to be"), which are the
    /// most frequent words of any text. The family count is capped, so that a verb's many forms
    /// do not push every noun off the boards.
    /// </summary>
    public static Lexicon Build(IEnumerable<string> tesseractWords, IReadOnlyDictionary<string, List<Analysis>> apertiumForms)
    {
        if (Reviewed.Contradictions() is { Count: > 0 } contradictions)
            throw new LevelPackException(string.Join("\n", contradictions));
        // Normalise Apertium first; an Arabic heh is resolved against the other spellings of both sources.
        var apertiumRaw = new Dictionary<string, List<Analysis>>(StringComparer.Ordinal);
        foreach (var (form, analyses) in apertiumForms)
        {
            string? spelled = Spelling.Normalize(form);
            if (spelled is null)
                continue;
            if (!apertiumRaw.TryGetValue(spelled, out var list))
                apertiumRaw[spelled] = list = [];
            foreach (var a in analyses)
            {
                string lemma = Spelling.Normalize(a.Lemma) ?? a.Lemma;
                var normal = a with { Lemma = lemma };
                if (!list.Contains(normal))
                    list.Add(normal);
            }
        }
        var tesseractRaw = new HashSet<string>(StringComparer.Ordinal);
        foreach (string word in tesseractWords)
            if (Spelling.Normalize(word) is { } spelled)
                tesseractRaw.Add(spelled);

        var known = new HashSet<string>(StringComparer.Ordinal);
        known.UnionWith(tesseractRaw.Where(w => !w.Contains(Spelling.ArabicHeh)));
        known.UnionWith(apertiumRaw.Keys.Where(w => !w.Contains(Spelling.ArabicHeh)));

        var apertium = new Dictionary<string, List<Analysis>>(StringComparer.Ordinal);
        foreach (var (form, analyses) in apertiumRaw.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (Spelling.ResolveHeh(form, known) is not { } word)
                continue;
            if (!apertium.TryGetValue(word, out var list))
                apertium[word] = list = [];
            foreach (var a in analyses)
            {
                var resolved = a with { Lemma = Spelling.ResolveHeh(a.Lemma, known) ?? a.Lemma };
                if (!list.Contains(resolved))
                    list.Add(resolved);
            }
        }
        var tesseract = new HashSet<string>(StringComparer.Ordinal);
        foreach (string raw in tesseractRaw)
            if (Spelling.ResolveHeh(raw, known) is { } word)
                tesseract.Add(word);
        // Spellings that stand for a standard one written with a superscript alef or a tanween.
        var bare = new HashSet<string>(StringComparer.Ordinal);
        foreach (string raw in tesseractWords)
            if (Spelling.BareOfStandardMarks(raw) is { } spelled && Spelling.ResolveHeh(spelled, known) is { } word && !Reviewed.BareSpellingsKept.ContainsKey(word))
                bare.Add(word);

        var words = new HashSet<string>(StringComparer.Ordinal);
        var lemmas = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        foreach (string word in tesseract)
        {
            if (Spelling.IsImpossible(word) || Reviewed.IsExcluded(word) || bare.Contains(word))
                continue;
            if (!apertium.TryGetValue(word, out var analyses))
                continue;
            var common = analyses.Where(a => !a.IsProperNoun).ToList();
            if (common.Count == 0 && !Reviewed.RealWordsTaggedAsNames.ContainsKey(word))
                continue;
            words.Add(word);
            var set = new HashSet<string>(common.Select(a => a.Lemma), StringComparer.Ordinal);
            if (set.Count == 0)
                set.Add(word);
            lemmas[word] = set;
        }

        // Every two-letter word has been read by hand; a new one from the sources waits for its review.
        var unreviewed = words.Where(w => w.Length == 2 && !Reviewed.TwoLetterWords.ContainsKey(w)).Order(StringComparer.Ordinal).ToList();
        if (unreviewed.Count > 0)
            throw new LevelPackException(
                $"levelgen: two-letter words nobody has reviewed: {string.Join(" ", unreviewed)}; " +
                "add each to Reviewed.TwoLetterWords or Reviewed.DroppedTwoLetterWords with its reason");

        // Commonness: the size of each lemma's family within the dictionary.
        var family = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var set in lemmas.Values)
            foreach (string lemma in set)
                family[lemma] = family.GetValueOrDefault(lemma) + 1;
        var closedClass = new HashSet<string>(["post", "prn", "cnjcoo", "cnjsub", "cnjadv", "vbser", "vaux", "det", "num"], StringComparer.Ordinal);
        var score = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string word in words)
        {
            int s = Math.Min(10, lemmas[word].Max(l => family.GetValueOrDefault(l)));
            if (apertium[word].Any(a => closedClass.Contains(a.PartOfSpeech)))
                s += 6;
            if (lemmas[word].Contains(word))
                s += 2;
            score[word] = s;
        }

        var variantKey = words.ToDictionary(w => w, VariantOf, StringComparer.Ordinal);
        var board = new HashSet<string>(StringComparer.Ordinal);
        foreach (string word in words)
        {
            if (word.Length == 2 && !Reviewed.TwoLetterBoardWords.Contains(word))
                continue;
            if (Reviewed.NotOnBoard.ContainsKey(word) || IsFused(word, words, apertium))
                continue;
            board.Add(word);
        }
        // Of two spellings of one word, only the preferred one may fill a row.
        foreach (var group in words.GroupBy(w => variantKey[w]).Where(g => g.Count() > 1))
        {
            string preferred = PreferredSpelling(group.ToList(), score);
            foreach (string other in group)
                if (other != preferred)
                    board.Remove(other);
        }

        return new Lexicon
        {
            Words = words,
            BoardTier = board,
            Lemmas = lemmas,
            Score = score,
            VariantKey = variantKey,
        };
    }

    /// <summary>
    /// The word data the levels are planned from: each word with its board tier, commonness and
    /// lemmas, and for the other spellings of a word that has several, the preferred one.
    /// </summary>
    public WordData ToWordData()
    {
        var preferred = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var group in Words.GroupBy(w => VariantKey[w]).Where(g => g.Count() > 1))
        {
            string best = PreferredSpelling(group.ToList(), Score);
            foreach (string other in group.Where(w => w != best))
                preferred[other] = best;
        }
        return new WordData(Words.Select(w => new WordEntry(
            w, BoardTier.Contains(w), Score[w], [.. Lemmas[w].Order(StringComparer.Ordinal)], preferred.GetValueOrDefault(w))));
    }

    /// <summary>
    /// The key under which spellings of one word meet: ئ and ی, ؤ and و, ۂ and ہ, ۓ and ے, and the
    /// reviewed ہ/ھ and ذ/ز pairs.
    /// </summary>
    private static string VariantOf(string word)
    {
        if (Reviewed.SpellingPairs.TryGetValue(word, out var modern))
            return VariantOf(modern);
        return word.Replace('ئ', 'ی').Replace('ؤ', 'و').Replace('ۂ', 'ہ').Replace('ۓ', 'ے');
    }

    /// <summary>
    /// The spelling to keep of a group: the modern one of a reviewed pair; else یے over ئے after a
    /// single consonant (لیے, کیے, دیے); else the most common.
    /// </summary>
    public static string PreferredSpelling(IReadOnlyList<string> spellings, IReadOnlyDictionary<string, int> score)
    {
        foreach (string s in spellings)
            if (Reviewed.SpellingPairs.Values.Contains(s))
                return s;
        var modern = spellings.Where(s => s.Length == 3 && s.EndsWith("یے", StringComparison.Ordinal)).ToList();
        if (modern.Count == 1 && spellings.Any(s => s.Length == 3 && s.EndsWith("ئے", StringComparison.Ordinal)))
            return modern[0];
        return spellings.OrderByDescending(s => score[s]).ThenBy(s => s, StringComparer.Ordinal).First();
    }

    private static readonly string[] PronounHeads = ["اس", "ان", "جس", "جن", "کس", "کن", "آپ", "ہم", "تم", "سب", "یہ", "وہ"];
    private static readonly string[] CaseEndings = ["کا", "کی", "کے", "کو", "سے", "نے", "پر", "میں", "تک", "ہی"];
    private static readonly string[] AuxiliaryEndings =
        ["گیا", "گئی", "گئے", "رہا", "رہی", "رہے", "سکا", "سکی", "سکے", "سکتا", "سکتی", "سکتے", "چکا", "چکی", "چکے", "دیا", "دیے", "لیا", "لیے", "کر", "ہوا", "ہوئی", "ہوئے", "جا", "جاؤ", "جائے", "جاتا", "جاتی", "جاتے"];

    /// <summary>
    /// True for a spelling that writes two words as one: a pronoun with a case ending joined
    /// (اسکا, انکی), a verb with an auxiliary joined (ہوگیا, کررہا), or a form that Apertium itself
    /// spells joined and knows as nothing else (ہوگا, ہونگا, آکر: <see cref="Sources.JoinedTags"/>).
    /// The future's endings are not matched as text: گا, گی and گے also end whole words (جاگے, بھاگا).
    /// </summary>
    public static bool IsFused(string word, IReadOnlySet<string> words, IReadOnlyDictionary<string, List<Analysis>> apertium)
    {
        if (apertium.TryGetValue(word, out var own) && own.Where(a => !a.IsProperNoun).ToList() is { Count: > 0 } readings && readings.All(a => a.Joined))
            return true;
        foreach (string head in PronounHeads)
            foreach (string end in CaseEndings)
                if (word == head + end)
                    return true;
        foreach (string end in AuxiliaryEndings)
        {
            if (word.Length <= end.Length + 1 || !word.EndsWith(end, StringComparison.Ordinal))
                continue;
            string head = word[..^end.Length];
            if (apertium.TryGetValue(head, out var analyses) && analyses.Any(a => a.PartOfSpeech is "vblex" or "vbser" or "vaux"))
                return true;
        }
        return false;
    }
}
