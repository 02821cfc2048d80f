using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// A small scene that shows what the engine can do until the real splash exists: an Urdu text,
/// a button, and a panel that slides out when the button is clicked.
/// </summary>
public static class SampleScene
{
    public static void Build(World world)
    {
        var canvas = world.CreateObject("Canvas");
        Ui.Rect(world, "Background", canvas, Vector2.Zero, new Vector2(Camera.CanvasWidth, Camera.CanvasHeight), Color.FromHex("#1B4D5C"));

        var panel = Ui.Rect(world, "Panel", canvas, new Vector2(0, 120), new Vector2(460, 360), Color.FromHex("#F4E9D8"),
            new Sprite("panel", SpriteShape.RoundedRectangle) { Roundness = 0.12f });
        var animator = panel.Add(new Animator());
        Ui.Label(world, "Title", panel, new Vector2(0, 80), new Vector2(420, 90), ArabicShaper.Shape("قرطاسی"), 64, Color.FromHex("#1B4D5C"));
        Ui.Label(world, "Line", panel, new Vector2(0, -40), new Vector2(420, 60), ArabicShaper.Shape("اردو الفاظ کا کھیل"), 40, Color.FromHex("#333333"));
        Ui.Label(world, "Latin", panel, new Vector2(0, -120), new Vector2(420, 40), "Qirtaly 0.1", 26, Color.FromHex("#555555"));

        var controller = canvas.Add(new SampleController { Panel = panel, Animator = animator });
        Ui.Button(world, "SlideButton", canvas, new Vector2(0, -280), new Vector2(260, 80), "Slide out", Color.FromHex("#E8A33D"))
            .Clicked += controller.OnSlideOut;
        // Until the menu exists, Play goes straight to the level the command line chose (beginner 1 by default).
        Ui.Button(world, "PlayButton", canvas, new Vector2(0, -180), new Vector2(260, 80), ArabicShaper.Shape("کھیلیں") + "  Play", Color.FromHex("#3FA37A"))
            .Clicked += controller.OnPlay;
    }
}
