using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>
/// The choice of the face Urdu is drawn in: Nastaliq (the default) or Naskh, two buttons of which the
/// chosen one is lit. The choice is kept in the preference store under <see cref="Key"/>, a key of the
/// desktop game's own, beside the keys of progress, diamonds and sound; a value it does not know reads as
/// Nastaliq. A press changes the face of every text from the next frame on.
/// </summary>
public sealed class FaceChoice : Behaviour
{
    /// <summary>The stored face: "nastaliq" or "naskh".</summary>
    public const string Key = "UrduFace";

    public const string NastaliqValue = "nastaliq";
    public const string NaskhValue = "naskh";

    public Image? nastaliq_btn;
    public Image? naskh_btn;
    public Text[] nastaliq_txts = [];
    public Text[] naskh_txts = [];
    public Color chosen;
    public Color other;
    public Color chosenInk;
    public Color otherInk;

    /// <summary>The face the store holds; anything but "naskh" is Nastaliq.</summary>
    public static UrduFace Stored(IPreferenceStore store) =>
        store.GetString(Key, NastaliqValue) == NaskhValue ? UrduFace.Naskh : UrduFace.Nastaliq;

    /// <summary>Draws the world's texts in the stored face.</summary>
    public static void Apply(World world) => world.UrduFace = Stored(world.Preferences);

    protected override void OnStart() => Show(World.UrduFace);

    public void OnNastaliq() => Choose(UrduFace.Nastaliq);

    public void OnNaskh() => Choose(UrduFace.Naskh);

    private void Choose(UrduFace face)
    {
        World.Preferences.SetString(Key, face == UrduFace.Naskh ? NaskhValue : NastaliqValue);
        World.UrduFace = face;
        Show(face);
    }

    private void Show(UrduFace face)
    {
        if (face == UrduFace.Naskh)
            ChoiceLook.Light(naskh_btn!, naskh_txts, nastaliq_btn!, nastaliq_txts, chosen, other, chosenInk, otherInk);
        else
            ChoiceLook.Light(nastaliq_btn!, nastaliq_txts, naskh_btn!, naskh_txts, chosen, other, chosenInk, otherInk);
    }
}
