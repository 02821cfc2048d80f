using BenchmarkDotNet.Attributes;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Scenes;

namespace Qirtaly.Bench;

/// <summary>
/// The level scene with every panel built: building it with all 174 levels, one frame of it at rest,
/// and one in the middle of a swipe.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelSceneBench
{
    private LevelPack pack = null!;
    private World buildWorld = null!;
    private HeadlessHost host = null!;
    private System.Numerics.Vector2 a, b;
    private bool onA;

    [GlobalSetup(Targets = [nameof(BuildLevelScene), nameof(FrameDuringSwipe)])]
    public void Setup()
    {
        pack = LevelPack.Load(LevelPack.FolderIn(Qirtaly.Platform.Services.StoragePaths.ForTests().AssetFolder));
        buildWorld = NewWorld();

        var world = NewWorld();
        LevelsHandler.Choose(Category.Advanced, 1);
        world.LoadSceneNow(Scenes.Scenes.Level);
        host = new HeadlessHost(world);
        host.Step();
        var path = Autoplay.TracePath(pack[Category.Advanced][0].WordList.Split('\n')[0])!;
        a = path[0];
        b = path[1];
        // Hold a swipe open: the probe follows the pointer and the newest segment stretches every frame.
        host.PointerDown(a);
        host.Step(3);
    }

    private World NewWorld()
    {
        var world = GameWorld.Create(HeadlessHost.RecordingOptions(), pack, Qirtaly.Platform.Services.AdvertisingMode.Instant);
        return world;
    }

    [Benchmark]
    public void BuildLevelScene() => buildWorld.LoadSceneNow(Scenes.Scenes.Level);

    private HeadlessHost resting = null!;

    [GlobalSetup(Target = nameof(FrameAtRest))]
    public void SetupAtRest()
    {
        pack = LevelPack.Load(LevelPack.FolderIn(Qirtaly.Platform.Services.StoragePaths.ForTests().AssetFolder));
        var world = NewWorld();
        LevelsHandler.Choose(Category.Advanced, 1);
        world.LoadSceneNow(Scenes.Scenes.Level);
        resting = new HeadlessHost(world);
        resting.Step(60);
    }

    [Benchmark]
    public void FrameAtRest() => resting.Step();

    [Benchmark]
    public void FrameDuringSwipe()
    {
        // Moving between two points near the first letter keeps the path and the probe busy without ending the swipe.
        onA = !onA;
        host.PointerMove(onA ? a + new System.Numerics.Vector2(6, 0) : a - new System.Numerics.Vector2(6, 0));
        host.Step();
    }
}
