/*
 * Carries the menu's pick into the level scene. The start step asks the registered LevelsHandler
 * which categories were picked, reads each number from the run, and has Show turn on the matching
 * child and write the title. The named properties are views of the two arrays, so a container set
 * through either is the one Show gets.
 */
using System.Globalization;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>Shows the picked level inside its category's root and writes its number into the level title.</summary>
public sealed class LevelCheck : Behaviour
{
    public static LevelCheck? instance
    {
        get => Registered<LevelCheck>.Value;
        set => Registered<LevelCheck>.Value = value;
    }

    /// <summary>The container of each category's level objects, and the level shown in each, by the category's place in the table.</summary>
    public SceneObject?[] levelcontainers = new SceneObject?[Categories.All.Count];
    public int[] shown = new int[Categories.All.Count];
    public Text? leveltitletxt;

    public SceneObject? beg_levels
    {
        get => levelcontainers[(int)Category.Beginner];
        set => levelcontainers[(int)Category.Beginner] = value;
    }

    public SceneObject? inter_levels
    {
        get => levelcontainers[(int)Category.Intermediate];
        set => levelcontainers[(int)Category.Intermediate] = value;
    }

    public SceneObject? adv_levels
    {
        get => levelcontainers[(int)Category.Advanced];
        set => levelcontainers[(int)Category.Advanced] = value;
    }

    public int beginlvls => shown[(int)Category.Beginner];

    public int interlvls => shown[(int)Category.Intermediate];

    public int advlvls => shown[(int)Category.Advanced];

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        // With no controller registered, no level is turned on, the title keeps its text and the
        // shown numbers stay 0.
        if (LevelsHandler.instance is not { } pick)
            return;
        foreach (var row in pick.Picked)
        {
            shown[row.Index] = Show(LevelsHandler.Number(row.Key), levelcontainers[row.Index]);
            if (row.Key == Category.Beginner)
                Log.Debug("wooo: " + shown[row.Index].ToString(CultureInfo.InvariantCulture));
        }
    }

    private int Show(int number, SceneObject? levels)
    {
        // Each picked category overwrites the title, so with several picked the last in the
        // table's order remains.
        if (leveltitletxt is not null)
            leveltitletxt.Value = number.ToString(CultureInfo.InvariantCulture);
        // Level 1 is child 0; a number with no matching child turns nothing on but is still titled
        // and recorded.
        if (number >= 1 && levels is not null && number - 1 < levels.ChildCount)
            levels.GetChild(number - 1).SetActive(true);
        return number;
    }
}
