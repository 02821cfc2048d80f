using Qirtaly.Platform.Engine;

namespace Qirtaly.Menus;

/// <summary>The opening scene: it moves on to the menu scene after a second of game time, without waiting for a tap.</summary>
public sealed class SplashScreen : Behaviour
{
    public const float Seconds = 1.0f;

    protected override void OnStart() => CallLater(nameof(MainMenu), Seconds);

    public void MainMenu() => World.LoadScene(Scenes.Scenes.Menu);
}
