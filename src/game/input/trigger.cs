using Qirtaly.Board;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>A letter button of the wheel: the first time the probe enters it in a swipe, its letter joins the word.</summary>
public sealed class trigger : Behaviour
{
    public static trigger? instance
    {
        get => Registered<trigger>.Value;
        set => Registered<trigger>.Value = value;
    }

    public bool once;
    public Platform.Audio.AudioSource? wordclicksound;

    protected override void OnCreate()
    {
        instance = this;
        wordclicksound = World.FindWithTag("wordclicksnd")!.Get<Platform.Audio.AudioSource>();
    }

    protected override void OnContact(SceneObject other)
    {
        if (other.Tag != "baller" || once)
            return;
        GiveLetter(Input.PointerPosition);
    }

    /// <summary>
    /// The button's letter joins the word: the click, the letter, the shaped preview, and the next
    /// piece of the path at a canvas point (where the finger is, or the button itself for a typed letter).
    /// </summary>
    public void GiveLetter(System.Numerics.Vector2 at)
    {
        wordclicksound!.Play();
        var board = CharObject.instance!;
        var letter = SceneObject.GetChild(0).Get<Text>().Value;
        int before = board.currentword?.Length ?? 0;
        board.currentword = string.IsNullOrEmpty(board.currentword) ? letter : board.currentword + letter;
        board.wordlength++;
        board.selectedletter.Add(letter);
        Log.Debug(ArabicShaper.Shape(board.currentword));
        GameManager.instance!.justcheck!.Value = ArabicShaper.Shape(board.currentword);
        ClickControl.instance!.LetterGiven(this, at, before, board.currentword.Length);
        once = true;
    }
}
