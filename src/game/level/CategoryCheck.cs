using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;

namespace Qirtaly.Level;

/// <summary>Shows the board root of the picked category when the level scene starts, before any start step.</summary>
public sealed class CategoryCheck : Behaviour
{
    /// <summary>The board roots of the beginner, intermediate and advanced categories.</summary>
    public SceneObject[] category = [];

    protected override void OnCreate()
    {
        AdvertisingService.Instance?.HideBanner();
        if (LevelsHandler.instance is not { } pick)
            return;
        if (pick.isbeginner)
            category[0].SetActive(true);
        if (pick.isinter)
            category[1].SetActive(true);
        if (pick.isadvance)
            category[2].SetActive(true);
    }
}
