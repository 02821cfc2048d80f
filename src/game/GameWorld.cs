using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Scenes;

namespace Qirtaly;

/// <summary>
/// Makes a world into the game: its scenes, and the objects kept for the whole run, made before any
/// scene loads (the launch count, the advertising service, the share sheet, the player's notices), so that
/// every start has them.
/// </summary>
public static class GameWorld
{
    /// <summary>
    /// The game's world, as every start makes it: the world, its scenes and the objects kept for the
    /// whole run, with the level given picked for the scene it starts in. The game, the tests and the
    /// benchmarks all make it here.
    /// </summary>
    public static World Create(WorldOptions options, LevelPack pack, AdvertisingMode ads = AdvertisingMode.On, IClipboard? clipboard = null,
        int startScene = Scenes.Scenes.Splash, (Category Category, int Number)? level = null, DateOnly? daily = null)
    {
        var world = new World(options);
        Install(world, pack, ads, clipboard);
        if (level is var (category, number))
            Pick(startScene, category, number);
        if (daily is { } date)
            LevelsHandler.ChooseDaily(date);
        return world;
    }

    /// <summary>
    /// Sets up a level for the scene the game starts in: picked as from its list, and a start in the
    /// menu opens on that list, as a return from the level does.
    /// </summary>
    internal static void Pick(int scene, Category category, int number)
    {
        LevelsHandler.Choose(category, number);
        if (scene == Scenes.Scenes.Menu)
            GameManager.ReturnToList(category);
    }

    /// <param name="clipboard">The desktop's clipboard for the share sheet; a recording one when null (headless).</param>
    public static void Install(World world, LevelPack pack, AdvertisingMode ads = AdvertisingMode.On, IClipboard? clipboard = null)
    {
        // A new world is a new run: it owns its picks and its controllers' instances, and starts with none.
        Scenes.Scenes.Register(world, pack);
        world.Owned<DailyPuzzles>().Pack = pack;
        Menus.FaceChoice.Apply(world);
        Menus.DigitsChoice.Apply(world);
        LaunchCounter.Install(world);
        var adverts = AdvertisingService.Install(world, HouseAdverts.Options(ads));
        // No card over a panel the player opened in a level (the bonus words, the settings): it waits.
        adverts.HoldsCards = () => Qirtaly.Level.GameManager.instance is { IsDestroyed: false } level && level.IsSidePanelOpen;
        clipboard ??= new RecordingClipboard();
        ShareSheet.Install(world, Theme.House, clipboard, HouseAdverts.ShareTexts);
        Notices.Install(world, clipboard);
    }
}
