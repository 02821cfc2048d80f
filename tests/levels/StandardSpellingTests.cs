/*
 * Checks the spelling of level words in two ways. One test reads the words file and the level pack
 * under the repository root and looks for each reviewed word in them. The other two hand small
 * made-up inputs to Lexicon.IsFused and Spelling.BareOfStandardMarks, so their results do not
 * depend on what the pack holds.
 */
using Qirtaly.LevelGen;
using Qirtaly.Levels;

namespace Qirtaly.Tests.Levels;

/// <summary>The level words are spelled as readers of standard Urdu write them.</summary>
public class StandardSpellingTests
{
    /// <summary>The fused future forms, and the spellings that are not standard Urdu, that a reviewer found in the pack.</summary>
    public static TheoryData<string, bool> ReviewedWords => new()
    {
        // word, still a bonus word
        { "ہونگا", true },
        { "ہونگی", true },
        { "کرونگا", true },
        { "ہوگا", true },
        { "ہوگی", true },
        { "اولی", false },
        { "کوی", false },
    };

    [Theory]
    [MemberData(nameof(ReviewedWords))]
    public void No_fused_future_or_non_standard_spelling_fills_a_row_and_non_standard_ones_are_not_words_at_all(string word, bool bonus)
    {
        var paths = new PackPaths(PackFixture.RepositoryRoot);
        var (words, board) = WordsFile.Read(paths.Words);
        Assert.False(board.Contains(word), $"{word} is in the board tier");
        // Checked in both directions: a fused form must still be in the file, and a non-standard
        // one must be absent.
        Assert.Equal(bonus, words.Contains(word));
        var pack = LevelPack.Load(paths.Levels);
        foreach (var row in Categories.All)
        {
            foreach (var level in pack[row.Key])
            {
                var list = level.WordList.Split('\n');
                var rows = LevelRules.RowsByLength(level.Slots);
                // The first words of each length 2 to 5, in list order, fill the rows. If rows[3]
                // is 2, the first two three-letter words are row words and later ones are bonus
                // words.
                var rowWords = Enumerable.Range(2, 4).SelectMany(n => list.Where(w => w.Length == n).Take(rows[n]));
                Assert.DoesNotContain(word, rowWords);
                if (!bonus)
                    Assert.DoesNotContain(word, list);
            }
        }
    }

    [Fact]
    public void A_form_Apertium_spells_joined_is_fused_unless_it_is_also_another_word()
    {
        var apertium = new Dictionary<string, List<Analysis>>(StringComparer.Ordinal)
        {
            ["ہو"] = [new("ہو", "vbser")],
            ["ہوگا"] = [new("ہو", "vbser", Joined: true), new("ہونا", "vblex", Joined: true)],
            ["ہونگا"] = [new("ہو", "vbser", Joined: true)],
            ["آکر"] = [new("آ", "vblex", Joined: true)],
            // A perfect form that ends like the future: a word of its own.
            ["جاگے"] = [new("جاگ", "vblex")],
            ["جا"] = [new("جا", "vblex")],
            // The participle of دھونا, and the oblique of دھوکہ.
            ["دھوکے"] = [new("دھو", "vblex", Joined: true), new("دھوکہ", "n")],
        };
        // جا is in the set, so جاگے can be split into a known word and گے.
        var words = apertium.Keys.ToHashSet(StringComparer.Ordinal);
        Assert.True(Lexicon.IsFused("ہوگا", words, apertium));
        Assert.True(Lexicon.IsFused("ہونگا", words, apertium));
        Assert.True(Lexicon.IsFused("آکر", words, apertium));
        Assert.False(Lexicon.IsFused("جاگے", words, apertium));
        // One analysis that is not Joined is enough to keep the word; ہوگا has two, both Joined.
        Assert.False(Lexicon.IsFused("دھوکے", words, apertium));
        Assert.False(Lexicon.IsFused("ہو", words, apertium));
    }

    /// <summary>
    /// The superscript alef is tried after the last letter, before it and mid-word. Other marks,
    /// such as the pesh of اُردو, expect null, not the unchanged word.
    /// </summary>
    [Theory]
    [InlineData("اولیٰ", "اولی")]
    [InlineData("اعلٰی", "اعلی")]
    [InlineData("فوراً", "فورا")]
    [InlineData("لہٰذا", "لہذا")]
    [InlineData("اُردو", null)]
    [InlineData("کوئی", null)]
    public void A_spelling_with_a_superscript_alef_or_a_tanween_gives_its_bare_form_and_others_give_none(string raw, string? bare) =>
        Assert.Equal(bare, Spelling.BareOfStandardMarks(raw));
}
