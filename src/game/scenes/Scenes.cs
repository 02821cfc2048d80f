using Qirtaly.Levels;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class Scenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Level = 2;

    public static void Register(World world, LevelPack pack)
    {
        // The levels of each category, in the order of the category table.
        IReadOnlyList<IReadOnlyList<LevelDefinition>> categories = [.. Categories.All.Select(row => pack[row.Key])];
        int[] counts = [.. categories.Select(c => c.Count)];
        world.RegisterScene(Splash, SplashScene.Build);
        world.RegisterScene(Menu, w => MenuScene.Build(w, counts));
        world.RegisterScene(Level, w => LevelScene.Build(w, categories));
    }
}
