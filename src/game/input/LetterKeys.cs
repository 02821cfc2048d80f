using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;

namespace Qirtaly.Input;

/// <summary>
/// The keyboard in a level. With an Urdu layout, typed letters take the wheel's letters, each once,
/// as a swipe would; Backspace takes the last one back, Enter sends the word and Escape clears it (a
/// tapped word too); Return that sends a word is used up, so that it presses the focused button only
/// when no word is under way. A key that types an Arabic-script character is typing, never one of the level's
/// letter shortcuts: an unused letter of the wheel joins the word, anything else is ignored. With a
/// Latin layout the letter keys stay shortcuts. It runs before the level controller reads its keys.
/// </summary>
public sealed class LetterKeys : Behaviour
{
    protected override void OnFrame()
    {
        string typed = Input.Typed;
        bool typing = false;
        foreach (var c in typed.EnumerateRunes())
            typing |= FontPair.IsArabicScript(c.Value);
        if (typing)
        {
            for (var key = Key.A; key <= Key.Z; key++)
                Input.Take(key);
        }
        if (ClickControl.instance is not { } control || !InPlay())
            return;
        if (Input.WentDown(Key.Escape))
            control.CancelSwipe();
        if (Input.WentDown(Key.Backspace))
            control.RemoveLastLetter();
        foreach (var c in typed.EnumerateRunes())
        {
            if (FontPair.IsArabicScript(c.Value))
                control.TypeLetter(c.ToString());
        }
        // Return sends a held word; with none, it presses what the keyboard's focus is on.
        if (Input.WentDown(Key.Enter) && control.IsHeld && !control.check)
        {
            control.SendHeldWord();
            Input.Take(Key.Enter);
        }
    }

    /// <summary>The wheel is in play: time runs and no panel covers it.</summary>
    private bool InPlay()
    {
        if (Time.TimeScale == 0 || GameManager.instance is not { } record)
            return false;
        return !IsShown(record.completepanel) && !IsShown(record.pausepanel) && !IsShown(record.extrapanel) && !IsShown(record.likedislikepanel)
            && !IsShown(record.settpanel) && !IsShown(record.plusdiamondpanel) && !IsShown(record.networkerrorpanel);
    }

    private static bool IsShown(SceneObject? panel) => panel is { ActiveSelf: true };
}
