using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Board;

/// <summary>The word timer: game time since the last praise reset, shown as minutes and seconds.</summary>
public sealed class GameTimerScript : Behaviour
{
    public static GameTimerScript? instance
    {
        get => Registered<GameTimerScript>.Value;
        set => Registered<GameTimerScript>.Value = value;
    }

    public Text? gametimertxt;
    public float gametimer;
    public float seconds;
    public int minutes;
    public SceneObject? amazing_img_effect;
    public SceneObject? awesome_img_effect;
    public SceneObject? perfect_img_effect;

    protected override void OnStart()
    {
        instance = this;
    }

    protected override void OnFrame()
    {
        gametimer += Time.Delta;
        seconds = MathF.Floor(gametimer % 60f);
        minutes = (int)MathF.Floor(gametimer / 60f) % 60;
        if (gametimertxt is not null)
            gametimertxt.Value = FormatTimer(minutes, seconds);
    }

    /// <summary>Both numbers with at least two digits, joined by a colon.</summary>
    public static string FormatTimer(int minutes, float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}
