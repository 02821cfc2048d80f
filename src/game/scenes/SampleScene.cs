using System.Collections;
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
        var background = world.CreateObject("Background", canvas);
        background.Transform.Size = new Vector2(Camera.CanvasWidth, Camera.CanvasHeight);
        background.Add(new Image { Color = Color.FromHex("#1B4D5C") });

        var panel = world.CreateObject("Panel", canvas);
        panel.Transform.LocalPosition = new Vector3(0, 120, 0);
        panel.Transform.Size = new Vector2(460, 360);
        panel.Add(new Image { Sprite = new Sprite("panel", SpriteShape.RoundedRectangle) { Roundness = 0.12f }, Color = Color.FromHex("#F4E9D8") });
        var animator = panel.Add(new Animator());

        var title = world.CreateObject("Title", panel);
        title.Transform.LocalPosition = new Vector3(0, 80, 0);
        title.Transform.Size = new Vector2(420, 90);
        title.Add(new Text { Value = ArabicShaper.Shape("قرطاسی"), FontSize = 64, Color = Color.FromHex("#1B4D5C") });

        var line = world.CreateObject("Line", panel);
        line.Transform.LocalPosition = new Vector3(0, -40, 0);
        line.Transform.Size = new Vector2(420, 60);
        line.Add(new Text { Value = ArabicShaper.Shape("اردو الفاظ کا کھیل"), FontSize = 40, Color = Color.FromHex("#333333") });

        var latin = world.CreateObject("Latin", panel);
        latin.Transform.LocalPosition = new Vector3(0, -120, 0);
        latin.Transform.Size = new Vector2(420, 40);
        latin.Add(new Text { Value = "Qirtaly 0.1", FontSize = 26, Color = Color.FromHex("#555555") });

        var button = world.CreateObject("SlideButton", canvas);
        button.Transform.LocalPosition = new Vector3(0, -280, 0);
        button.Transform.Size = new Vector2(260, 80);
        button.Add(new Image { Sprite = new Sprite("button", SpriteShape.RoundedRectangle) { Roundness = 0.5f }, Color = Color.FromHex("#E8A33D") });
        var label = world.CreateObject("Label", button);
        label.Transform.Size = new Vector2(260, 80);
        label.Add(new Text { Value = "Slide out", FontSize = 32, Color = Color.White });
        var controller = canvas.Add(new SampleController { Panel = panel, Animator = animator });
        button.Add(new Button()).Clicked += controller.OnSlideOut;

        // Until the menu exists, Play goes straight to the level the command line chose (beginner 1 by default).
        var play = world.CreateObject("PlayButton", canvas);
        play.Transform.LocalPosition = new Vector3(0, -180, 0);
        play.Transform.Size = new Vector2(260, 80);
        play.Add(new Image { Sprite = new Sprite("play button", SpriteShape.RoundedRectangle) { Roundness = 0.5f }, Color = Color.FromHex("#3FA37A") });
        var playLabel = world.CreateObject("Label", play);
        playLabel.Transform.Size = new Vector2(260, 80);
        playLabel.Add(new Text { Value = ArabicShaper.Shape("کھیلیں") + "  Play", FontSize = 32, Color = Color.White });
        play.Add(new Button()).Clicked += controller.OnPlay;
    }
}

/// <summary>Slides the panel out and hides it once the slide has played.</summary>
public sealed class SampleController : Behaviour
{
    public SceneObject? Panel { get; set; }
    public Animator? Animator { get; set; }

    public void OnSlideOut()
    {
        if (Panel is null || !Panel.ActiveSelf)
            return;
        Animator!.SetTrigger(Animator.SlideOutTrigger);
        StartSequence(HideAfter(1.5f, Panel));
    }

    public void OnPlay()
    {
        if (World.HasScene(Scenes.Level))
            World.LoadScene(Scenes.Level);
    }

    private static IEnumerator HideAfter(float seconds, SceneObject panel)
    {
        yield return new WaitSeconds(seconds);
        panel.SetActive(false);
    }
}
