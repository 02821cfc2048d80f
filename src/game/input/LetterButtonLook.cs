using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;
using Qirtaly.Scenes;

namespace Qirtaly.Input;

/// <summary>Lights a letter button while its letter is part of the word being swiped.</summary>
public sealed class LetterButtonLook : Behaviour
{
    private trigger? letter;

    public Image? Image { get; set; }

    protected override void OnCreate() => letter = SceneObject.GetComponent<trigger>();

    protected override void OnFrame()
    {
        if (Image is null || letter is null)
            return;
        Image.Color = letter.once ? Theme.Gold : Theme.Paper;
    }
}
