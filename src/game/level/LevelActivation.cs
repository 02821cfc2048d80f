/*
 * Turns on the chosen category's root and the chosen level's object inside it, then writes the
 * title, all in the creation step and from LevelChoice.
 */
using System.Globalization;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>Shows the chosen category's board root and the chosen level before any board starts.</summary>
public sealed class LevelActivation : Behaviour
{
    public SceneObject[] CategoryRoots { get; set; } = [];

    public Text? Title { get; set; }

    protected override void OnCreate()
    {
        int c = (int)LevelChoice.Category;
        var root = CategoryRoots[c];
        root.SetActive(true);
        int index = LevelChoice.Number - 1;
        // Level 1 is child 0: in a root of 10 children, number 10 turns on child 9, and 0 or 11
        // turns on none.
        if (index >= 0 && index < root.ChildCount)
            root.GetChild(index).SetActive(true);
        if (Title is not null)
            Title.Value = char.ToUpperInvariant(LevelChoice.Name(LevelChoice.Category)[0]) + LevelChoice.Name(LevelChoice.Category)[1..]
                + " · Level " + LevelChoice.Number.ToString(CultureInfo.InvariantCulture);
    }
}
