using Qirtaly.Board;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>The feedback objects of the level scene that every level's board shares.</summary>
public sealed class SharedBoardParts
{
    public Text? DebugText { get; set; }

    public SceneObject? SpelledWord { get; set; }

    public SceneObject? Message { get; set; }

    public Text? MessageText { get; set; }

    public Text? ExtraWords { get; set; }

    /// <summary>Hands a board the shared objects.</summary>
    public void Give(CharObject board)
    {
        board.DebugText = DebugText;
        board.spelledword = SpelledWord;
        board.floatingerrortxtgbt = Message;
        board.floatingerrortxt = MessageText;
        board.extrawordtxt = ExtraWords;
    }
}

/// <summary>
/// Makes what a level object holds (its board, rows and wheel) when the object is first shown: the
/// level scene holds every level of every category, and builds the one it shows.
/// </summary>
public sealed class LevelContent : Behaviour
{
    public Category Category { get; set; }

    public LevelDefinition? Level { get; set; }

    public SharedBoardParts? Shared { get; set; }

    /// <summary>The board's address in the store; a category's level's own when null.</summary>
    public string? Address { get; set; }

    protected override void OnCreate() =>
        World.BuildUnder(SceneObject, () => LevelScene.BuildLevelContent(World, SceneObject, Address ?? UnfinishedBoards.Address(Category, Level!.Number), Level!, Shared!));
}
