using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Services;

namespace Qirtaly.Level;

/// <summary>Shows the board root of the picked category when the level scene starts, before any start step.</summary>
public sealed class CategoryCheck : Behaviour
{
    /// <summary>The board root of each category, by its place in the category table.</summary>
    public SceneObject[] category = [];

    protected override void OnCreate()
    {
        AdvertisingService.Instance?.HideBanner();
        if (LevelsHandler.instance is not { } pick)
            return;
        foreach (var row in pick.Picked)
            category[row.Index].SetActive(true);
    }
}
