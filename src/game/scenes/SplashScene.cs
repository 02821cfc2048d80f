/*
 * Lays out the splash picture once, as objects without a parent, when the world runs the builder
 * registered for index 0; what follows is left to the SplashScreen behaviour.
 */
using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>Scene 0: the game's name on its own for a second, then the menu.</summary>
public static class SplashScene
{
    public static void Build(World world)
    {
        Layouts.CanvasRect(world, "Background", null, Theme.Background);
        // The rays' own alpha reaches zero at the circle inside the square, so no corners show.
        var light = Ui.Rect(world, "Light", null, new Vector2(0, 60), new Vector2(420, 420), Theme.Gold with { A = 0.35f }, Theme.Rays);
        // In radians, about 11 degrees: just under half the spacing of the 14 rays.
        light.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        Ui.Label(world, "Title", null, new Vector2(0, 80), new Vector2(500, 130), ArabicShaper.Shape(MenuScene.GameName), 96, Theme.Gold);
        Ui.Label(world, "Subtitle", null, new Vector2(0, -20), new Vector2(500, 40), "Qirtaly", 30, Theme.Paper);
        Ui.Label(world, "Line", null, new Vector2(0, -72), new Vector2(500, 52), ArabicShaper.Shape("اردو الفاظ کا کھیل"), 24, Theme.Mist);
        world.CreateObject("SplashScreen").Add(new SplashScreen());
    }
}
