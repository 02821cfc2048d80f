using System.Globalization;
using Qirtaly.Board;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>The number on the bonus-words button: how many bonus words (listed words that no slot holds) were found.</summary>
public sealed class BonusCount : Behaviour
{
    private int listed = -1;

    protected override void OnFrame()
    {
        if (CharObject.instance is not { extrawordtxt: { } stored } board || board.extrawordcnt == listed || GameManager.instance is not { } level)
            return;
        listed = board.extrawordcnt;
        string text = level.ExtraWordsReversed ? CharObject.reverseString(stored.Value) : stored.Value;
        int count = ExtraWordsList.Words(text).Count(board.IsBonusWord);
        SceneObject.Get<Text>().Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
