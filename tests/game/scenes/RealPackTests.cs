/*
 * Plays the pack from the asset folder through a headless host and checks what the scenes hold and
 * draw. Level builds a new world on each call, sets the choice through LevelsHandler and only then
 * loads the level scene, so that order has to stay. The whole-game test skips that helper and
 * starts at the splash scene with its own preference store. Assertions read scene state through
 * static instance members, so a level must be loaded before they run.
 */
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Text;
using Qirtaly.Scenes;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>The shipped level pack in the real level scene, played through pointer input.</summary>
public sealed class RealPackTests
{
    /// <summary>
    /// Static, so the pack is read once; xUnit makes a new class instance for each test case, and
    /// an instance field would load it again every time.
    /// </summary>
    private static readonly LevelPack Pack = LevelPack.Load(LevelPack.FolderIn(Qirtaly.Platform.Services.StoragePaths.ForTests().AssetFolder));

    private static HeadlessHost Level(Category category, int number)
    {
        var world = GameWorld.Create(HeadlessHost.RecordingOptions(), Pack, Qirtaly.Platform.Services.AdvertisingMode.Instant);
        LevelsHandler.Choose(category, number);
        world.LoadSceneNow(Qirtaly.Scenes.Scenes.Level);
        return new HeadlessHost(world);
    }

    [Fact]
    public void Every_level_of_every_category_can_be_swiped_to_a_full_board()
    {
        // Collects the failures instead of asserting inside the loop, so one run names each level
        // that did not fill.
        var notFull = new List<string>();
        foreach (var category in Categories.All.Select(row => row.Key))
        {
            foreach (var level in Pack[category])
            {
                var host = Level(category, level.Number);
                var result = Qirtaly.Autoplay.PlayShownLevel(host, category, level.Number, level.WordList);
                if (!result.Full)
                    notFull.Add(result.ToString());
            }
        }
        Assert.Empty(notFull);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    // With stored progress the level lists open further down; the autoplay scrolls back to level 1 as a player would.
    [InlineData(30, 0, 0)]
    [InlineData(100, 32, 42)]
    public void The_whole_game_is_played_from_the_splash_to_the_last_advanced_level_and_pays_every_reward(int beginner, int intermediate, int advanced)
    {
        var store = new Qirtaly.Platform.Prefs.MemoryPreferenceStore();
        // The 0, 0, 0 case writes nothing, so it starts from a store without these keys rather
        // than one holding zeros.
        if (beginner + intermediate + advanced > 0)
        {
            store.SetInt(StoredKeys.Beginner, beginner);
            store.SetInt(StoredKeys.Intermediate, intermediate);
            store.SetInt(StoredKeys.Advanced, advanced);
        }
        var world = GameWorld.Create(HeadlessHost.RecordingOptions(store), Pack, Qirtaly.Platform.Services.AdvertisingMode.Instant);
        world.LoadSceneNow(Qirtaly.Scenes.Scenes.Splash);
        var game = Qirtaly.Autoplay.PlayGame(new HeadlessHost(world), Pack);
        Assert.Null(game.Failure);
        // 174 is 100 + 32 + 42, so levels already counted as done in the store are played again
        // too. Diamonds start unset and end at 174 * 30 = 5220, even where all progress was stored
        // beforehand.
        Assert.Equal(174, game.Levels.Count(l => l.Full));
        Assert.Equal((100, 32, 42, 174 * 30), (store.GetInt(StoredKeys.Beginner), store.GetInt(StoredKeys.Intermediate), store.GetInt(StoredKeys.Advanced), store.GetInt(StoredKeys.Diamonds)));
    }

    /// <summary>Each category's last level, and beginner 7, alone among all the levels of the scene.</summary>
    public static TheoryData<Category, int> Chosen => new([(Category.Beginner, 7), .. Categories.All.Select(row => (row.Key, row.Levels))]);

    [Theory]
    [MemberData(nameof(Chosen))]
    public void The_chosen_level_alone_is_shown_with_its_wheel_and_rows(Category category, int number)
    {
        var host = Level(category, number);
        host.Step();
        var level = Pack[category][number - 1];
        var buttons = Qirtaly.Input.ClickControl.instance!.buttons;
        Assert.Equal(level.Wheel, buttons.Select(b => b.GetChild(0).Get<Qirtaly.Platform.UI.Text>().Value));
        Assert.Equal(level.Slots.Sum(), Qirtaly.Input.ClickControl.instance.lbboxes.Length);
        Assert.Equal(level.WordList.Split('\n'), Qirtaly.Board.CharObject.instance!.get_split_string);
        // The text component holds ASCII digits, while the drawn text has them converted: 42 is
        // drawn as U+06F4 U+06F2.
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), LevelCheck.instance!.leveltitletxt!.Value);
        // Drawn in Urdu digits, ۰ being U+06F0.
        Assert.Contains(host.DrawnTexts, t => t == string.Concat(number.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => (char)(0x06F0 + d - '0'))));
    }

    [Fact]
    public void The_preview_shows_the_shaped_word_while_swiping()
    {
        var host = Level(Category.Beginner, 1);
        host.Step();
        var word = Pack[Category.Beginner][0].WordList.Split('\n')[0];
        var path = Qirtaly.Autoplay.TracePath(word)!;
        host.PointerDown(path[0]);
        host.Step();
        foreach (var p in path.Skip(1))
        {
            host.PointerMove(p);
            host.Step();
        }
        host.Step();
        Assert.Contains(ArabicShaper.Shape(word), host.DrawnTexts);
        // The finger is still down, so the word is held and not yet sent; it keeps its plain
        // letters, and only the drawn text is shaped.
        Assert.Equal(word, Qirtaly.Board.CharObject.instance!.currentword);
    }
}
