using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;
using Qirtaly.Scenes;

namespace Qirtaly;

/// <summary>
/// Makes a world into the game: its scenes, and the objects kept for the whole run, made before any
/// scene loads (the launch count, the advertising service, the share sheet), so that every start has them.
/// </summary>
public static class GameWorld
{
    /// <param name="clipboard">The desktop's clipboard for the share sheet; a recording one when null (headless).</param>
    public static void Install(World world, LevelPack pack, AdvertisingMode ads = AdvertisingMode.On, IClipboard? clipboard = null)
    {
        // A new run: no level picked yet, no request from a level to the menu.
        LevelsHandler.Reset();
        GameManager.beg_levels = GameManager.int_levels = GameManager.adv_levels = false;
        Scenes.Scenes.Register(world, pack);
        Menus.FaceChoice.Apply(world);
        LaunchCounter.Install(world);
        AdvertisingService.Install(world, HouseAdverts.Options(ads));
        ShareSheet.Install(world, Theme.House, clipboard ?? new RecordingClipboard());
    }
}
