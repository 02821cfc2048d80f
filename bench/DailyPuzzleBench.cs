using BenchmarkDotNet.Attributes;
using Qirtaly.Levels;

namespace Qirtaly.Bench;

/// <summary>
/// The daily puzzle as the game makes it: the puzzle of one date from the word data already read
/// (a different date each call, walking the whole range, so no date is made twice in a row), and
/// reading the word data it is made from (words.txt, frequency.txt and daily.txt), which a run does
/// once. Goal: a date's puzzle well under 50 ms (it is about 12 µs here); reading the data about 13 ms.
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class DailyPuzzleBench
{
    private string assets = "";
    private LevelPack pack = null!;
    private DailyData data = null!;
    private DateOnly date = DailyPuzzle.First;

    [GlobalSetup]
    public void Setup()
    {
        assets = Qirtaly.Platform.Services.StoragePaths.ForTests().AssetFolder;
        pack = LevelPack.Load(LevelPack.FolderIn(assets));
        data = DailyData.Load(assets, pack);
    }

    [Benchmark]
    public DailyLevel PuzzleOfADate()
    {
        date = date >= DailyPuzzle.Last ? DailyPuzzle.First : date.AddDays(1);
        return DailyPuzzle.For(date, data);
    }

    [Benchmark]
    public DailyData ReadTheWordData() => DailyData.Load(assets, pack);
}
