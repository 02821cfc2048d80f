using Qirtaly;
using Qirtaly.Levels;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Services;

// Usage: BoardPlayer <data folder> <category:number> <bonus word>
// Plays part of a level of the shipped pack as ./play --level opens it, on the headless host and the store in
// the folder: buys a hint with the level's hint button, swipes the first word of the list that fills a row, then
// the bonus word given. Then it prints "ready" and waits, never closing the store, until it is killed.
if (args.Length != 3 || !LevelAddress.TryParse(args[1], out var category, out int number))
{
    Console.Error.WriteLine("usage: BoardPlayer <data folder> <category:number> <bonus word>");
    return 2;
}

var storage = new StoragePaths(args[0], AppContext.BaseDirectory);
var pack = LevelPack.Load(LevelPack.FolderIn(storage.AssetFolder));
var store = SqlitePreferenceStore.Open(args[0], new Log(Console.Error));
var world = GameWorld.Create(new WorldOptions
{
    Preferences = store,
    Storage = storage,
    AudioOutput = new RecordingAudioOutput(),
    RandomSeed = 1,
    LinkOpener = new RecordingLinkOpener(),
}, pack, AdvertisingMode.Instant, startScene: Qirtaly.Scenes.Scenes.Level, level: (category, number));
world.LoadSceneNow(Qirtaly.Scenes.Scenes.Level);
var host = new HeadlessHost(world);
host.Step();

host.Tap(world.Find("Hint")!);
host.StepSeconds(0.5f);
var level = pack[category][number - 1];
var rows = LevelRules.RowsByLength(level.Slots);
foreach (var word in level.WordList.Split('\n').Where(w => w.Length is >= 2 and <= 5 && rows[w.Length] > 0))
{
    int filled = Autoplay.CountBoxes().Filled;
    Autoplay.Swipe(host, word);
    if (Autoplay.CountBoxes().Filled > filled)
        break;
}
Autoplay.Swipe(host, args[2]);
host.StepSeconds(1.5f);
Console.Out.WriteLine("ready");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
