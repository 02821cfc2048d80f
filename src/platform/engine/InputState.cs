using System.Numerics;
using System.Text;

namespace Qirtaly.Platform.Engine;

/// <summary>The input state behaviours read during a frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> held = [];
    private readonly StringBuilder typed = new();
    private string typedText = "";

    /// <summary>Pointer position in canvas pixels, x right and y down from the top-left corner.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>True while the pointer button is down.</summary>
    public bool IsPointerDown { get; internal set; }

    /// <summary>The key went down this frame.</summary>
    public bool WentDown(Key key) => !KeysTaken && pressed.Contains(key);

    /// <summary>The key went down this frame and was not used up, whether or not an overlay takes the keyboard (its own keys are its own).</summary>
    internal bool WentDownForOverlay(Key key) => pressed.Contains(key);

    /// <summary>The key is held now, whether or not an overlay takes the keyboard.</summary>
    internal bool IsHeldForOverlay(Key key) => held.Contains(key);

    /// <summary>
    /// Marks a key that went down this frame as used up: nothing that runs later in the frame sees it
    /// go down. A key that typed a letter is the letter, not a command as well.
    /// </summary>
    public void Take(Key key) => pressed.Remove(key);

    /// <summary>The characters typed this frame, in order, as text; none while the keyboard is taken.</summary>
    public string Typed => KeysTaken ? "" : typedText;

    /// <summary>The key is held down now.</summary>
    public bool IsHeld(Key key) => !KeysTaken && held.Contains(key);

    /// <summary>
    /// True while something over the whole canvas (an advert's card) takes the keyboard: the scene
    /// under it hears no key, as its veil already keeps the pointer from it.
    /// </summary>
    public bool KeysTaken => keyTakers.Count > 0;

    private readonly HashSet<object> keyTakers = [];

    /// <summary>Something over the whole canvas takes the keyboard (or gives it back).</summary>
    internal void TakeKeys(object taker, bool take)
    {
        if (take)
            keyTakers.Add(taker);
        else
            keyTakers.Remove(taker);
    }

    internal void BeginFrame(InputFrame frame)
    {
        pressed.Clear();
        foreach (var k in frame.KeysPressed)
            pressed.Add(k);
        held.Clear();
        foreach (var k in frame.KeysHeld)
            held.Add(k);
        // A key that went down this frame counts as held in it, even if it was let go at once.
        foreach (var k in frame.KeysPressed)
            held.Add(k);
        typedText = "";
        if (frame.Typed.Count > 0)
        {
            typed.Clear();
            foreach (int c in frame.Typed)
            {
                if (Rune.IsValid(c))
                    typed.Append(new Rune(c).ToString());
            }
            typedText = typed.ToString();
        }
    }
}
