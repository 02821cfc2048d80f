using Qirtaly.Input;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Board;

/// <summary>The handlers of the hint, shuffle and extra-words buttons of the level scene.</summary>
public sealed class ButtonsHandler : Behaviour
{
    public void OnHintRef()
    {
        GameManager.instance!.btnsnd!.Play();
        CharObject.instance!.OnHint();
    }

    public void OnShuffleRef() => ClickControl.instance!.OnShuffle();

    /// <summary>Does nothing: the extra-words panel is opened by the level controller.</summary>
    public void OnExtraWords()
    {
    }
}
