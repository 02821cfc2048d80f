using System.Globalization;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>
/// The note over the level lists that answers a press on a locked level: which level opens it, in Urdu
/// with an English line under it, for <see cref="ShowSeconds"/> of real time or until the next press.
/// Levels open one after another, so level n opens once level n − 1 is finished.
/// </summary>
public sealed class LockedLevelNote : Behaviour
{
    public const float ShowSeconds = 3f;

    /// <summary>What is shown while the note is up: its veil and card.</summary>
    public SceneObject? card;
    public Text? urdutxt;
    public Text? englishtxt;

    private float left;

    /// <summary>What the note says for a locked level: the Urdu as written (logical order) and the English.</summary>
    public static (string Urdu, string English) Words(int level)
    {
        string number = level.ToString(CultureInfo.InvariantCulture), before = (level - 1).ToString(CultureInfo.InvariantCulture);
        return ($"مرحلہ {number} کھولنے کے لیے مرحلہ {before} پورا کریں", $"Finish level {before} to open level {number}.");
    }

    public void Tell(int level)
    {
        var (urdu, english) = Words(level);
        urdutxt!.Value = ArabicShaper.Shape(urdu);
        englishtxt!.Value = english;
        left = ShowSeconds;
        card!.SetActive(true);
    }

    public void Close() => card!.SetActive(false);

    protected override void OnFrame()
    {
        if (!card!.ActiveSelf)
            return;
        left -= Time.UnscaledDelta;
        if (left <= 0)
            card.SetActive(false);
    }
}
