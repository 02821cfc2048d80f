using Qirtaly.Levels;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Level;

/// <summary>
/// What a run of the game has picked, owned by the world for as long as it lives: the level number
/// picked in each category, and a level's request to the next main menu to open a category's list.
/// The static fields the game has always read for these (<see cref="LevelsHandler.beginnerlvl"/>,
/// <see cref="GameManager.beg_levels"/> and the rest) are kept here, so they outlive every scene of
/// the run and a new run starts with none.
/// </summary>
public sealed class GameRun
{
    /// <summary>The level number picked in each category, by the category's place in the table.</summary>
    public int[] Levels { get; } = new int[Categories.All.Count];

    /// <summary>The date whose daily puzzle is picked, when one is (a category's level is picked otherwise).</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>Which category's level list the next main menu is asked to open.</summary>
    public bool[] ListRequests { get; } = new bool[Categories.All.Count];

    /// <summary>The run of the current world.</summary>
    public static GameRun Current =>
        World.Current?.Owned<GameRun>() ?? throw new InvalidOperationException("there is no world running, so no run to read the picks of");
}
