using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// The number on the bonus-words button: how many bonus words (listed words that no slot holds) were
/// found. A word still flying to the button is counted when it lands.
/// </summary>
public sealed class BonusCount : Behaviour
{
    private int listed = -1;
    private bool flying;

    protected override void OnFrame()
    {
        if (CharObject.instance is not { extrawordtxt: not null } board)
            return;
        bool inFlight = BonusFlight.instance is { InFlight: true };
        if (board.extrawordcnt == listed && inFlight == flying)
            return;
        listed = board.extrawordcnt;
        flying = inFlight;
        int count = board.ListedWords().Count(board.IsBonusWord) - (inFlight ? 1 : 0);
        SceneObject.Get<Text>().Value = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
    }
}
