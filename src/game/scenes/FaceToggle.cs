using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// The settings' choice of the Urdu face as the menu and level scenes place it: two buttons side by
/// side, "نستعلیق" on the right (as Urdu reads, the first) and "نسخ" on the left, the chosen one lit.
/// </summary>
public static class FaceToggle
{
    public static readonly Vector2 Size = new(300, 64);

    public static FaceChoice Build(World world, SceneObject parent, Vector2 position, AudioSource? click = null)
    {
        var toggle = world.CreateObject("FaceChoice", parent);
        toggle.Transform.LocalPosition = new Vector3(position, 0);
        toggle.Transform.Size = Size;
        var half = new Vector2(Size.X / 2 - 4, Size.Y);
        var nastaliq = Widgets.Button(world, "Nastaliq", toggle, new Vector2(Size.X / 4, 0), half, "نستعلیق", "Nastaliq", Theme.Gold, Theme.Ink);
        var naskh = Widgets.Button(world, "Naskh", toggle, new Vector2(-Size.X / 4, 0), half, "نسخ", "Naskh", Theme.Card, Theme.Paper);
        var choice = toggle.Add(new FaceChoice
        {
            nastaliq_btn = nastaliq.SceneObject.Get<Image>(),
            naskh_btn = naskh.SceneObject.Get<Image>(),
            nastaliq_txts = Texts(nastaliq.SceneObject),
            naskh_txts = Texts(naskh.SceneObject),
            chosen = Theme.Gold,
            other = Theme.Card,
            chosenInk = Theme.Ink,
            otherInk = Theme.Paper,
        });
        nastaliq.Clicked += () =>
        {
            click?.Play();
            choice.OnNastaliq();
        };
        naskh.Clicked += () =>
        {
            click?.Play();
            choice.OnNaskh();
        };
        return choice;
    }

    private static Text[] Texts(SceneObject button) => [.. button.Children.Select(c => c.GetComponent<Text>()).OfType<Text>()];
}
