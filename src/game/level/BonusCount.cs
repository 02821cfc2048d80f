using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>The number on the bonus-words button: how many bonus words the board has listed.</summary>
public sealed class BonusCount : Behaviour
{
    private int shown = -1;

    protected override void OnFrame()
    {
        int count = CharObject.instance?.extrawordcnt ?? 0;
        if (count == shown)
            return;
        shown = count;
        SceneObject.Get<Text>().Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
