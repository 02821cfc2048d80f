using System.Globalization;
using Qirtaly.Level;
using Qirtaly.Levels;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Menus;

/// <summary>Shows on a category's card how many of its levels are done, as "done/all", read when the card first shows.</summary>
public sealed class CategoryProgress : Behaviour
{
    public Category Category { get; set; }

    public int Levels { get; set; }

    protected override void OnStart()
    {
        int done = Math.Clamp(World.Preferences.GetInt(StoredKeys.Progress(Category), 0), 0, Levels);
        SceneObject.Get<Text>().Value = string.Create(CultureInfo.InvariantCulture, $"{done}/{Levels}");
    }
}
