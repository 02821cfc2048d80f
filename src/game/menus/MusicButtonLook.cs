using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>The settings' music button says whether the music is on, and is lit while it is, whichever key or press switched it.</summary>
public sealed class MusicButtonLook : Behaviour
{
    public static readonly (string Urdu, string English) On = ("موسیقی چالو", "Music on");
    public static readonly (string Urdu, string English) Off = ("موسیقی بند", "Music off");

    public Image? Image { get; set; }

    public Text? Urdu { get; set; }

    public Text? English { get; set; }

    public Color OnColour { get; set; }

    public Color OffColour { get; set; }

    private bool? shownOff;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool off = BackgroundMusic.IsOff(World);
        if (off == shownOff)
            return;
        shownOff = off;
        var (urdu, english) = off ? Off : On;
        Urdu!.Value = ArabicShaper.Shape(urdu);
        English!.Value = english;
        Image!.Color = off ? OffColour : OnColour;
    }
}
