/*
 * Starts the game with a level already given and checks which menu list that opens. Start builds
 * the world itself because the fixture's Run switches to the level scene whenever a level is
 * given, and the menu case must stay in the menu.
 */
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Tests.Game.Scenes;
using static Qirtaly.Tests.Game.Menus.MenuFixture;

namespace Qirtaly.Tests.Game.Menus;

public sealed class LevelListStartTests
{
    /// <summary>A run set up as the command line sets it up: the level given with --level picked for the scene started in.</summary>
    private static HeadlessHost Start(int scene, Category category, int number)
    {
        var world = GameWorld.Create(new WorldOptions
        {
            AudioOutput = new Qirtaly.Platform.Audio.RecordingAudioOutput(),
            Preferences = new MemoryPreferenceStore(),
            RandomSeed = 1,
        }, Pack, Qirtaly.Platform.Services.AdvertisingMode.Instant, startScene: scene, level: (category, number));
        world.LoadSceneNow(scene);
        var host = new HeadlessHost(world);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(CategoryRows.Each), MemberType = typeof(CategoryRows))]
    public void The_menu_started_with_a_level_opens_on_that_levels_list(Category category)
    {
        var host = Start(Qirtaly.Scenes.Scenes.Menu, category, 3);

        // Filtering all the screens by what is shown, then expecting a single name, also proves
        // that no other screen is open with the list.
        string[] screens = ["MainPanel", "CategoriesPanel", .. Qirtaly.Scenes.MenuScene.ListPanels];
        Assert.Equal([Qirtaly.Scenes.MenuScene.ListPanels[Categories.Of(category).Index]], screens.Where(host.IsShown));
    }

    [Fact]
    public void The_level_scene_started_with_a_level_leaves_the_menu_to_open_on_its_main_screen()
    {
        Start(Qirtaly.Scenes.Scenes.Level, Category.Advanced, 42);

        // The request is asked for statically, without the host, so the run's result is not kept.
        // Any category still requested would open its list in place of the main screen.
        Assert.DoesNotContain(Categories.All, row => Qirtaly.Level.GameManager.IsListRequested(row.Key));
    }
}
