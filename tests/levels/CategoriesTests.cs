/*
 * Pins the category table to literal values and checks that the code around it agrees: panel and
 * board names, save keys, level addresses, Urdu number words and the prices quoted in tips and
 * adverts. The tests call static members and keep no state between them, so they can run in any
 * order. The numbers are linked by hand: the three level counts add up to the total that the
 * advert states, so adding levels means editing several literals here.
 */
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Text;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Levels;

/// <summary>
/// The category table holds what the game's three categories are; the tests that walk every category
/// take their rows from it, so these literal values are where each category's facts are pinned.
/// </summary>
public sealed class CategoriesTests
{
    [Fact]
    public void The_table_holds_the_three_categories_with_their_names_levels_keys_and_files()
    {
        // The comparison is by position, so the order of the rows is pinned along with their
        // values. The counts 100, 32 and 42 add up to the 174 expected of the advert below.
        Assert.Equal(
        [
            ("beginner", "ابتدائی", "ابتدائی مراحل", "Beginner", 100, "beginnerlvls", "beginner.json", "Beginner Levels Completed!"),
            ("intermediate", "درمیانی", "درمیانے مراحل", "Intermediate", 32, "interlvls", "intermediate.json", "Inter Levels Completed!"),
            ("advanced", "مشکل", "مشکل مراحل", "Advanced", 42, "advancelvls", "advanced.json", "Advance Levels Completed!"),
        ], Categories.All.Select(r => (r.Name, r.Urdu, r.UrduLevels, r.English, r.Levels, r.SaveKey, r.File, r.LastLevelLine)));
        Assert.Equal(["BeginnerLevels", "IntermediateLevels", "AdvancedLevels"], MenuScene.ListPanels);
        Assert.Equal(["BeginnerBoards", "IntermediateBoards", "AdvancedBoards"], Categories.All.Select(LevelScene.BoardRoot));
        // These must be the same strings as the save keys in the table rows above; changing one
        // side alone fails here.
        Assert.Equal(("beginnerlvls", "interlvls", "advancelvls"), (StoredKeys.Beginner, StoredKeys.Intermediate, StoredKeys.Advanced));
    }

    /// <summary>
    /// Case is ignored and spaces around the name are dropped, as the second and third rows show.
    /// Numbering starts at 1, so 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("beginner:7", true, Category.Beginner, 7)]
    [InlineData("Intermediate:32", true, Category.Intermediate, 32)]
    [InlineData(" advanced :1", true, Category.Advanced, 1)]
    [InlineData("expert:3", false, Category.Beginner, 1)]
    [InlineData("beginner:0", false, Category.Beginner, 0)]
    [InlineData("beginner", false, Category.Beginner, 1)]
    public void A_level_is_written_as_its_categorys_name_and_its_number(string text, bool read, Category category, int number)
    {
        Assert.Equal(read, LevelAddress.TryParse(text, out var c, out int n));
        // The out values are compared only after a successful read, so the category and number in
        // the refused rows have no effect.
        if (read)
            Assert.Equal((category, number), (c, n));
    }

    /// <summary>
    /// Large numbers are grouped by lakh (100,000): 250000 is said as two lakh (200,000) and fifty
    /// thousand.
    /// </summary>
    [Theory]
    [InlineData(0, "صفر")]
    [InlineData(30, "تیس")]
    [InlineData(42, "بیالیس")]
    [InlineData(60, "ساٹھ")]
    [InlineData(99, "ننانوے")]
    [InlineData(100, "سو")]
    [InlineData(174, "ایک سو چوہتر")]
    [InlineData(1000, "ایک ہزار")]
    [InlineData(250000, "دو لاکھ پچاس ہزار")]
    public void Numbers_are_said_in_urdu_words(int number, string words) => Assert.Equal(words, UrduNumbers.Words(number));

    /// <summary>The texts that state a price or a reward say the game's own numbers: 60 for a hint and a video, 30 a level.</summary>
    [Fact]
    public void Tips_and_adverts_state_the_prices_the_game_charges_and_pays()
    {
        Assert.Contains(("اشارہ ساٹھ ہیروں میں پورا لفظ دکھاتا ہے", "A hint shows a whole word for 60 diamonds."), Tips.All);
        Assert.Contains(("ہر مرحلہ پورا کرنے پر تیس ہیرے ملتے ہیں", "Every level you finish pays 30 diamonds."), Tips.All);
        var adverts = HouseAdverts.Options(Qirtaly.Platform.Services.AdvertisingMode.On);
        Assert.Equal("Watch to the end for 60 diamonds", adverts.Texts.VideoSubtitle);
        Assert.Contains(adverts.Promotions, p => p.Line == "قرطالی کے\nایک سو چوہتر مراحل" && p.Subtitle == "174 levels of real Urdu words");
        // Only the counts are compared: one banner for each tip.
        Assert.Equal(Tips.All.Count, adverts.Banners.Count);
    }
}
