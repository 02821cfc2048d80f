using System.Numerics;
using Qirtaly.Level;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Input;

/// <summary>The shuffle: every letter button glides to one of the spots the buttons held when the level started.</summary>
public sealed class Shaker : Behaviour
{
    public static Shaker? instance
    {
        get => Registered<Shaker>.Value;
        set => Registered<Shaker>.Value = value;
    }

    public Cup[] cups = [];
    public Vector3[] spots = [];

    protected override void OnStart()
    {
        instance = this;
        cups = [.. World.FindAllWithTag("buttons").Select(b => b.Get<Cup>())];
        spots = [.. cups.Select(c => c.startPos)];
    }

    /// <summary>
    /// Gives button i the i-th free place counted upward from a random start: a rearrangement of the
    /// spots, not all of them equally likely, that may leave buttons where they are.
    /// </summary>
    public void Shake()
    {
        int n = cups.Length;
        var perm = new int[n];
        Array.Fill(perm, -1);
        for (int i = 0; i < n; i++)
        {
            int r = Device.Range(0, n - i);
            int j = r;
            while (perm[j] != -1)
                j++;
            perm[j] = i;
        }
        for (int k = 0; k < n; k++)
            cups[k].MoveToSpot(spots[perm[k]]);
        GameManager.instance!.shufflebtn!.Get<Button>().Interactable = true;
    }
}
