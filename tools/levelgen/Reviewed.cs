namespace Qirtaly.LevelGen;

/// <summary>
/// The reviewed corrections to the sources, each with its reason. Keep every list short and
/// give every entry a reason a reviewer can check.
/// </summary>
public static partial class Reviewed
{
    /// <summary>Left out of the dictionary altogether (the short words have their own review, in ReviewedShortWords.cs).</summary>
    public static readonly IReadOnlyDictionary<string, string> Excluded = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["احمد"] = "a personal name that Apertium tags as a common noun",
        ["محمد"] = "a personal name that Apertium tags as a common noun",
        ["اسلم"] = "a personal name that Apertium tags as a common noun",
        ["جمال"] = "a personal name that Apertium tags as a common noun",
        ["طارق"] = "a personal name that Apertium tags as a common noun",
        ["فیصل"] = "a personal name that Apertium tags as a common noun",
        ["سارہ"] = "a personal name that Apertium tags as a common noun",
        ["نسرین"] = "a personal name that Apertium tags as a common noun",
        // Feminine forms that Apertium's paradigm of a masculine noun in -ا makes of nouns that have none.
        ["کوی"] = "not Urdu: a feminine of کوا (crow) that does not exist; the Hindi kavi, or a misspelling of کوئی",
        ["کونی"] = "not a word: a feminine of کونا (corner) that does not exist",
        ["گاری"] = "not a word: a feminine of گارا (mortar) that does not exist",
        ["اکی"] = "not a word: a feminine of اکا (a one-horse carriage) that does not exist",
        ["دانی"] = "not a word alone: a feminine of دانا (wise, which does not inflect); only the ending of قدردانی and the like",
        ["گردانی"] = "not a word alone: a feminine of گردانا; only the ending of روگردانی",
        ["بیانی"] = "not a word alone: a feminine of بیانا; the adjective is بیانیہ",
    };

    /// <summary>
    /// Bare spellings kept although a source also writes them with a superscript alef or a tanween:
    /// the marked spelling is a different word, a slip of the source, or not the Urdu one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> BareSpellingsKept = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["معنی"] = "meaning: Urdu writes معنی; معنیٰ is the Arabic spelling",
        ["والہ"] = "enamoured (والہ و شیدا); the marked واٰلہ is و آلہ of a salutation, another word",
        ["جانے"] = "to go, oblique infinitive; the marked جاٰنے is a slip in the source",
    };

    /// <summary>Real common words that Apertium knows only as proper nouns; kept.</summary>
    public static readonly IReadOnlyDictionary<string, string> RealWordsTaggedAsNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["خدا"] = "God",
        ["جنوب"] = "south",
        ["شمال"] = "north",
        ["خواہ"] = "whether, or",
        ["غالب"] = "dominant, likely",
        ["عادل"] = "just, fair",
        ["صادق"] = "truthful",
        ["وقار"] = "dignity",
        ["ممتاز"] = "distinguished",
        ["شرف"] = "honour",
        ["امین"] = "trustworthy",
        ["فضل"] = "grace, bounty",
        ["حسین"] = "beautiful",
        ["کریم"] = "generous",
    };

    /// <summary>Dictionary words that stay bonus words but never fill a row.</summary>
    public static readonly IReadOnlyDictionary<string, string> NotOnBoard = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["حسین"] = "a real word, but on a board it reads as a personal name",
        ["کریم"] = "a real word, but on a board it reads as a personal name",
        ["ناصر"] = "a real word, but on a board it reads as a personal name",
        ["عارف"] = "a real word, but on a board it reads as a personal name",
        ["نواز"] = "a real word, but on a board it reads as a personal name",
        ["اعظم"] = "a real word, but on a board it reads as a personal name",
        ["سعید"] = "a real word, but on a board it reads as a personal name",
        ["صدیق"] = "a real word, but on a board it reads as a personal name",
        ["شاہد"] = "a real word, but on a board it reads as a personal name",
        ["امین"] = "a real word, but on a board it reads as a personal name",
        ["سکا"] = "an auxiliary that is only written after a verb stem",
        ["سکی"] = "an auxiliary that is only written after a verb stem",
        ["سکے"] = "an auxiliary that is only written after a verb stem",
        ["سکو"] = "an auxiliary that is only written after a verb stem",
        ["سکوں"] = "an auxiliary that is only written after a verb stem",
        ["سکیں"] = "an auxiliary that is only written after a verb stem",
        ["چکا"] = "an auxiliary that is only written after a verb stem",
        ["چکی"] = "an auxiliary that is only written after a verb stem",
        ["چکے"] = "an auxiliary that is only written after a verb stem",
        ["چکو"] = "an auxiliary that is only written after a verb stem",
        ["چکیں"] = "an auxiliary that is only written after a verb stem",
        ["سکتا"] = "an auxiliary that is only written after a verb stem",
        ["سکتی"] = "an auxiliary that is only written after a verb stem",
        ["سکتے"] = "an auxiliary that is only written after a verb stem",
        ["ویں"] = "the ordinal ending, written after a number",
        ["واں"] = "the ordinal ending, written after a number",
    };

    /// <summary>The two-letter words common and unambiguous enough to fill a row; all of them are on <see cref="TwoLetterWords"/>.</summary>
    public static readonly IReadOnlySet<string> TwoLetterBoardWords = new HashSet<string>(StringComparer.Ordinal)
    {
        // Common words that stand alone; the kept words that are colloquial or poetic (پہ, اک),
        // literary (آب, سد) or auxiliaries (گا, رہ) stay bonus words.
        "ہو", "ہے", "کی", "دو", "کہ", "سو", "جا", "کر", "ہم", "تم", "یہ", "جو",
        "دے", "آپ", "سے", "لو", "لے", "ان", "اس", "کا", "دی", "دس", "وہ", "سب",
        "بن", "نو", "نے", "پر", "تک", "مل", "کے", "کو", "یا", "چھ", "سن", "چل",
        "لا", "لگ", "بچ", "پڑ", "رو", "بس", "گر", "جی", "لڑ", "پی", "مر", "ڈر",
        "جل", "رک", "اڑ", "جڑ", "رس", "گن", "جم", "کل", "کٹ", "بو", "تل", "تن",
        "چن", "سر", "دل", "در", "دن", "رگ", "لب", "بل", "بت", "بم", "حد", "پل",
        "صف", "ہل", "ہٹ", "آہ", "غم", "زر", "خط", "دم", "رب", "رخ", "شک", "شب",
        "حل", "حق", "نہ", "ہی", "ہر", "تو", "اب", "شر", "فن", "من", "مت", "گم",
        "گل", "کب", "کم", "آم", "آگ", "آج", "جب", "ضد", "جن", "کن", "کس", "جس",
        "آؤ",
    };

    /// <summary>Old spelling → modern spelling, for pairs the automatic variant key cannot see.</summary>
    public static readonly IReadOnlyDictionary<string, string> SpellingPairs = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["گذشتہ"] = "گزشتہ",
    };
}
