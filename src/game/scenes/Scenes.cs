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
        world.RegisterScene(Splash, SampleScene.Build);
        IReadOnlyList<IReadOnlyList<LevelDefinition>> categories = [pack[Category.Beginner], pack[Category.Intermediate], pack[Category.Advanced]];
        world.RegisterScene(Level, w => LevelScene.Build(w, categories));
    }
}
