using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>
/// The settings' sound-on button says whether there is a sound device to hear it through, and keeps
/// saying it as a sound server goes away and comes back.
/// </summary>
public sealed class SoundButtonLook : Behaviour
{
    public (string Urdu, string English) WithDevice { get; set; }

    public (string Urdu, string English) WithoutDevice { get; set; }

    public Image? Image { get; set; }

    /// <summary>The part of the speaker drawn in the button's colour.</summary>
    public Image? Cover { get; set; }

    public Text? Urdu { get; set; }

    public Text? English { get; set; }

    public Color OnColour { get; set; }

    public Color OffColour { get; set; }

    private bool? shownDevice;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool device = World.Audio.Output.IsAvailable;
        if (device == shownDevice)
            return;
        shownDevice = device;
        var (urdu, english) = device ? WithDevice : WithoutDevice;
        Urdu!.Value = ArabicShaper.Shape(urdu);
        English!.Value = english;
        Image!.Color = Cover!.Color = device ? OnColour : OffColour;
    }
}
