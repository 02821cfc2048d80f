using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Prefs;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>
/// The choice of the digits numbers are drawn in: Urdu's ۰ to ۹ (the default) or 0 to 9, two buttons
/// that show them, "۱۲۳" and "123", of which the chosen one is lit. English sentences keep 0 to 9
/// either way. The choice is kept in the preference store under <see cref="Key"/>, a key of the
/// desktop game's own beside <see cref="FaceChoice.Key"/>; a value it does not know reads as Urdu. A
/// press changes every number on the screen from the next frame on.
/// </summary>
public sealed class DigitsChoice : Behaviour
{
    /// <summary>The stored digits: "urdu" or "western".</summary>
    public const string Key = "Digits";

    public const string UrduValue = "urdu";
    public const string WesternValue = "western";

    public Image? urdu_btn;
    public Image? western_btn;
    public Text[] urdu_txts = [];
    public Text[] western_txts = [];
    public Color chosen;
    public Color other;
    public Color chosenInk;
    public Color otherInk;

    /// <summary>The digits the store holds; anything but "western" is Urdu.</summary>
    public static DigitStyle Stored(IPreferenceStore store) =>
        store.GetString(Key, UrduValue) == WesternValue ? DigitStyle.Western : DigitStyle.Urdu;

    /// <summary>Draws the world's numbers in the stored digits.</summary>
    public static void Apply(World world) => world.Digits = Stored(world.Preferences);

    protected override void OnStart() => Show(World.Digits);

    public void OnUrdu() => Choose(DigitStyle.Urdu);

    public void OnWestern() => Choose(DigitStyle.Western);

    private void Choose(DigitStyle digits)
    {
        World.Preferences.SetString(Key, digits == DigitStyle.Western ? WesternValue : UrduValue);
        World.Digits = digits;
        Show(digits);
    }

    private void Show(DigitStyle digits)
    {
        if (digits == DigitStyle.Western)
            ChoiceLook.Light(western_btn!, western_txts, urdu_btn!, urdu_txts, chosen, other, chosenInk, otherInk);
        else
            ChoiceLook.Light(urdu_btn!, urdu_txts, western_btn!, western_txts, chosen, other, chosenInk, otherInk);
    }
}
