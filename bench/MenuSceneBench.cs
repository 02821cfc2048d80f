using BenchmarkDotNet.Attributes;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;

namespace Qirtaly.Bench;

/// <summary>
/// The menu scene: building it with all 174 level buttons, one frame while its main screen slides
/// out, and the step from the end of a level pick's wait to the level scene's first frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuSceneBench
{
    private LevelPack pack = null!;
    private World buildWorld = null!;
    private HeadlessHost sliding = null!;
    private HeadlessHost picking = null!;

    [GlobalSetup]
    public void Setup()
    {
        pack = LevelPack.Load(LevelPack.FolderIn(StoragePaths.ForTests().AssetFolder));
        buildWorld = NewWorld();
        buildWorld.LoadSceneNow(Scenes.Scenes.Menu);
        sliding = new HeadlessHost(NewWorld());
        picking = new HeadlessHost(NewWorld());
    }

    private World NewWorld()
    {
        var world = GameWorld.Create(HeadlessHost.RecordingOptions(Bench.NoRatePrompt()), pack, AdvertisingMode.Instant);
        return world;
    }

    [Benchmark]
    public void BuildMenuScene() => buildWorld.LoadSceneNow(Scenes.Scenes.Menu);

    [IterationSetup(Target = nameof(FrameDuringSlide))]
    public void StartSlide()
    {
        sliding.World.LoadSceneNow(Scenes.Scenes.Menu);
        sliding.Step(30);
        MainMenuOf(sliding).OnPlay(); // every piece of the main screen slides out, the categories slide in
        sliding.Step(3);
    }

    /// <summary>One frame in the middle of the slides (measured once per setup: a slide lasts a fraction of a second).</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void FrameDuringSlide() => sliding.Step();

    [IterationSetup(Target = nameof(FromTheWaitToTheLevelsFirstFrame))]
    public void PickALevel()
    {
        picking.World.LoadSceneNow(Scenes.Scenes.Menu);
        picking.Step();
        LevelsHandler.instance!.BeginnerLevelsInput(1);
        picking.StepSeconds(LevelsHandler.LoadWaitSeconds - 0.02f);
    }

    /// <summary>The frames from the end of the loading wait until the level scene has drawn its first frame.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void FromTheWaitToTheLevelsFirstFrame()
    {
        int frames = 0;
        while (picking.World.SceneIndex != Scenes.Scenes.Level && frames++ < 10)
            picking.Step();
        picking.Step();
    }

    private static Menus.MainMenu MainMenuOf(HeadlessHost host) => Menus.MainMenu.instance!;
}
