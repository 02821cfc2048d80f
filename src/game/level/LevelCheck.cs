using System.Globalization;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>Shows the picked level inside its category's root and writes its number into the level title.</summary>
public sealed class LevelCheck : Behaviour
{
    public static LevelCheck? instance;

    public SceneObject? beg_levels;
    public SceneObject? inter_levels;
    public SceneObject? adv_levels;
    public Text? leveltitletxt;
    public int beginlvls;
    public int interlvls;
    public int advlvls;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        if (LevelsHandler.instance is not { } pick)
            return;
        if (pick.isbeginner)
        {
            beginlvls = Show(LevelsHandler.beginnerlvl, beg_levels);
            Log.Debug("wooo: " + beginlvls.ToString(CultureInfo.InvariantCulture));
        }
        if (pick.isinter)
            interlvls = Show(LevelsHandler.interlvl, inter_levels);
        if (pick.isadvance)
            advlvls = Show(LevelsHandler.advancelvl, adv_levels);
    }

    private int Show(int number, SceneObject? levels)
    {
        if (leveltitletxt is not null)
            leveltitletxt.Value = number.ToString(CultureInfo.InvariantCulture);
        if (number >= 1 && levels is not null && number - 1 < levels.ChildCount)
            levels.GetChild(number - 1).SetActive(true);
        return number;
    }
}
