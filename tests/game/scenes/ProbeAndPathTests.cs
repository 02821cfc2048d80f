using System.Numerics;
using Qirtaly.Input;
using Qirtaly.Platform.Engine;
using static Qirtaly.Tests.Game.Scenes.LevelFixture;

namespace Qirtaly.Tests.Game.Scenes;

/// <summary>Where the probe, the dots and the segments of a swipe are, read from their transforms.</summary>
public sealed class ProbeAndPathTests
{
    private static readonly string[] EightLetters = ["ا", "ب", "پ", "ت", "ٹ", "ث", "ج", "چ"];

    private static SceneObject Dot(Qirtaly.Platform.Hosts.HeadlessHost host, int k) => host.World.Find(k == 0 ? "dot(Clone)" : $"dot {k}(Clone)")!;

    private static SceneObject Segment(Qirtaly.Platform.Hosts.HeadlessHost host, int k) => host.World.Find(k == 1 ? "Plane(Clone)" : $"Plane {k - 1}(Clone)")!;

    private static void AssertAt(Vector3 expected, SceneObject piece)
    {
        var p = piece.Transform.Position;
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"{piece.Name} is at {p}, expected {expected}");
    }

    /// <summary>The far end of a segment, turned and stretched from its anchor, is on the point.</summary>
    private static void AssertReaches(SceneObject segment, Vector3 point)
    {
        var t = segment.Transform;
        var end = t.Position + Vector3.Transform(new Vector3(t.LocalScale.X, 0, 0), t.Rotation);
        Assert.True(Vector3.Distance(point, end) < 1e-2f, $"{segment.Name} ends at {end}, expected {point}");
    }

    [Fact]
    public void The_probe_waits_where_the_scene_put_it_follows_the_finger_while_it_is_down_and_is_parked_after_the_release()
    {
        var host = Start(MakeLevel());
        var probe = host.World.Find(ClickControl.ProbeName)!;
        host.Step(3);
        AssertAt(new Vector3(0, 700, 90), probe); // above the canvas, out of every button's reach

        var down = ButtonCentre("ک") + new Vector2(9, -7);
        host.PointerDown(down);
        host.Step();
        AssertAt(WorldPoint(down, 90), probe);
        var over = ButtonCentre("ت") + new Vector2(-5, 12);
        host.PointerMove(over);
        host.Step();
        AssertAt(WorldPoint(over, 90), probe);

        host.PointerUp(over);
        host.Step();
        var parked = new Vector3(-0.4f, 20.6f, 90.04f);
        AssertAt(parked, probe);

        // With no finger down the probe stays parked and the wheel adds no letter.
        host.PointerMove(ButtonCentre("ا"));
        host.Step(3);
        AssertAt(parked, probe);
        Assert.Equal("کت", ShownBoard.currentword);

        host.PointerDown(ButtonCentre("ب"));
        host.Step();
        AssertAt(WorldPoint(ButtonCentre("ب"), 90), probe);
    }

    [Fact]
    public void Dot_0_sits_where_the_finger_went_down_and_each_later_dot_where_the_finger_was_at_its_contact_in_front_of_the_segments()
    {
        var host = Start(MakeLevel());
        // None of these points is a button's centre.
        Vector2[] fingers = [ButtonCentre("ک") + new Vector2(9, -7), ButtonCentre("ت") + new Vector2(-12, 4), ButtonCentre("ا") + new Vector2(3, 14)];
        host.PointerDown(fingers[0]);
        host.Step(2);
        for (int i = 1; i < fingers.Length; i++)
        {
            host.PointerMove(fingers[i]);
            host.Step(2);
        }
        // Where the finger goes after the contacts moves no dot.
        host.PointerMove(WheelCentre);
        host.Step(2);

        Assert.Equal("کتا", ShownBoard.currentword);
        for (int k = 0; k < fingers.Length; k++)
        {
            AssertAt(WorldPoint(fingers[k], -1), Dot(host, k));
            AssertAt(WorldPoint(fingers[k], 0), Segment(host, k + 1)); // each segment starts at the dot before it
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void After_each_count_of_letters_the_newest_segment_follows_the_finger_and_the_earlier_ones_join_their_dots(int letters)
    {
        var host = Start(MakeLevel(wordList: "اب\nپت", wheel: EightLetters));
        host.PointerDown(ButtonCentre(EightLetters[0]));
        host.Step(2);
        for (int i = 1; i < letters; i++)
        {
            host.PointerMove(ButtonCentre(EightLetters[i]));
            host.Step(2);
        }
        Assert.Equal(2 * letters, PathPieces(host).Count);

        // Two places inside the wheel where no button is.
        foreach (var finger in new[] { WheelCentre, WheelCentre + new Vector2(-30, 50) })
        {
            host.PointerMove(finger);
            host.Step();
            AssertReaches(Segment(host, letters), WorldPoint(finger, 0));
            for (int k = 1; k < letters; k++)
                AssertReaches(Segment(host, k), Dot(host, k).Transform.Position with { Z = 0 });
        }
    }
}
