using System.Globalization;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Level;

/// <summary>Names and labels a level button from its place among its siblings: index k is "Level: k" and shows k + 1.</summary>
public sealed class levellabal : Behaviour
{
    public static levellabal? instance
    {
        get => Registered<levellabal>.Value;
        set => Registered<levellabal>.Value = value;
    }

    public int getindex;
    public string getname = "";
    public string txtvalue = "";

    protected override void OnStart()
    {
        instance = this;
        int k = SceneObject.SiblingIndex;
        Log.Debug(k.ToString(CultureInfo.InvariantCulture));
        getindex = k;
        getname = k.ToString(CultureInfo.InvariantCulture);
        SceneObject.Name = "Level: " + getname;
        getindex = k + 1;
        txtvalue = getindex.ToString(CultureInfo.InvariantCulture);
        SceneObject.GetChild(0).Get<Text>().Value = txtvalue;
    }
}
