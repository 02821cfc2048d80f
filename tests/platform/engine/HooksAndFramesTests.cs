/*
 * Fixes the order in which the engine runs things: the phases within one frame, the hooks of an
 * object's life, and the moment when destroys and scene loads take effect. Most tests build a
 * small scene through Worlds.Start, step the headless host frame by frame and compare a journal
 * with the exact entries expected. The build action runs inside Start, so variables it assigns are
 * ready afterwards. Loading alone already runs creation and start hooks, and the first Step is
 * frame 1.
 */
using System.Collections;
using System.Numerics;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.UI;

namespace Qirtaly.Tests.Platform.Engine;

public sealed class HooksAndFramesTests
{
    /// <summary>Writes down every phase of frame 2 that reaches it.</summary>
    private sealed class PhaseProbe : Behaviour
    {
        public List<string> Journal { get; } = [];
        public SceneObject? ToDestroy { get; set; }

        protected override void OnContact(SceneObject other) => Journal.Add($"contact {Time.Frame}");

        protected override void OnFrame()
        {
            // Frame 1 only arms things for frame 2. The timed call is due one frame's time later,
            // and the sequence runs at once to its first yield, so both report in the frame under
            // test.
            if (Time.Frame == 1)
            {
                CallLater(nameof(Timed), Time.Delta);
                StartSequence(Steps());
            }
            if (Time.Frame != 2)
                return;
            // The frame's steps see the pointer as the frame's events leave it, before any element hears of them.
            Journal.Add($"frame 2 pointer down={Input.IsPointerDown}");
            // Asked for in the frame hook, yet the timed call that runs later in this frame must
            // still find the object undestroyed.
            World.Destroy(ToDestroy!);
        }

        private void Timed() => Journal.Add($"timed {Time.Frame} destroyed={ToDestroy!.IsDestroyed}");

        private IEnumerator Steps()
        {
            yield return null;
            Journal.Add($"sequence {Time.Frame}");
            // This would resume in frame 3, but the scene load at the end of frame 2 has ended the
            // sequence by then.
            yield return null;
            Journal.Add("never: the scene was replaced");
        }

        /// <summary>
        /// Attached to the pointer area's Down event. It asks for the load from the last phase that
        /// writes to the journal, and the scene is still built only after the pending destroy.
        /// </summary>
        public void Pressed()
        {
            Journal.Add($"pointer {Time.Frame}");
            World.LoadScene(1);
        }
    }

    [Fact]
    public void One_frame_runs_contacts_pointer_state_frame_hooks_timed_calls_sequences_handlers_then_destroys_and_loads()
    {
        PhaseProbe probe = null!;
        SceneObject doomed = null!, mover = null!;
        var sceneOneBuilt = new List<string>();
        var host = Worlds.Start(world =>
        {
            // Only this object carries the probe, so a touch gives one contact entry although both
            // circles take part. The radii add up to 10 and the circles start 100 apart, so frame
            // 1 has no contact.
            var a = world.CreateObject("a");
            a.Add(new TriggerCircle { Radius = 5 });
            probe = a.Add(new PhaseProbe());
            mover = world.CreateObject("b");
            mover.Add(new TriggerCircle { Radius = 5 });
            mover.Transform.Position = new Vector3(100, 0, 0);
            doomed = world.CreateObject("doomed");
            probe.ToDestroy = doomed;
            var area = world.Box("area", new Vector2(100, 100), new Vector2(50, 50)).Add(new PointerArea());
            // This builder runs when scene 1 is loaded, and it notes whether the doomed object is
            // already gone. That is how the test sees destroys come before loads.
            area.Down += probe.Pressed;
        }, (1, w => sceneOneBuilt.Add($"scene 1 built at frame {w.Time.Frame}, doomed destroyed={doomed.IsDestroyed}")));

        host.Step();
        // Both changes are made between frames, so frame 2 is the first to see the touching
        // circles and the pressed pointer.
        mover.Transform.Position = Vector3.Zero;
        host.PointerDown(100, 100);
        host.Step();

        Assert.Equal(["contact 2", "frame 2 pointer down=True", "timed 2 destroyed=False", "sequence 2", "pointer 2"], probe.Journal);
        Assert.Equal(["scene 1 built at frame 2, doomed destroyed=True"], sceneOneBuilt);
        Assert.Equal(1, host.World.SceneIndex);
        // The probe went with scene 0, so three more frames must leave its five entries as they
        // are.
        host.Step(3);
        Assert.Equal(5, probe.Journal.Count);
    }

    [Fact]
    public void Every_creation_hook_of_a_scene_runs_before_any_start_hook_and_a_hidden_object_waits_until_shown()
    {
        var journal = new List<string>();
        SceneObject late = null!;
        var host = Worlds.Start(world =>
        {
            world.CreateObject("one").Add(new Recorder { Journal = journal, Label = "one" });
            var two = world.CreateObject("two");
            two.Add(new Recorder { Journal = journal, Label = "two" });
            world.CreateObject("child", two).Add(new Recorder { Journal = journal, Label = "child" });
            late = world.CreateObject("late");
            late.Add(new Recorder { Journal = journal, Label = "late" });
            // Hidden before the build action ends, this object gets no hook during the load. That
            // works because hooks wait for the whole scene to be built instead of running inside
            // Add.
            late.SetActive(false);
        });

        // Creation and shown hooks come in pairs, object by object, and the start hooks follow in
        // a second pass. A start hook can therefore rely on the other shown objects having been
        // created.
        Assert.Equal(["create one", "shown one", "create two", "shown two", "create child", "shown child", "start one", "start two", "start child"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["frame one 1", "frame two 1", "frame child 1"], journal);

        journal.Clear();
        late.SetActive(true);
        // Showing the object runs its creation and shown hooks inside SetActive. Its start hook
        // waits for the next step, where it runs ahead of the frame hooks.
        Assert.Equal(["create late", "shown late"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["start late", "frame one 2", "frame two 2", "frame child 2", "frame late 2"], journal);

        journal.Clear();
        late.SetActive(false);
        late.SetActive(true);
        Assert.Equal(["hidden late", "shown late"], journal); // no second creation or start
    }

    [Fact]
    public void Hiding_an_object_stops_its_sequences_for_good_but_not_its_timed_calls()
    {
        var journal = new List<string>();
        Recorder r = null!;
        var host = Worlds.Start(world => r = world.CreateObject("r").Add(new Recorder { Journal = journal, Label = "r" }));
        host.Step();
        journal.Clear();

        // The first tick is written here in frame 1 and the second in frame 2. The object is then
        // hidden, so the count stays at 2 even after it is shown again for three frames. The ping
        // belongs to the world's timed calls and still arrives once.
        r.StartSequence(r.Ticks(10));
        r.CallLater(nameof(Recorder.Ping), 0.05f);
        host.Step();
        r.SceneObject.SetActive(false);
        host.Step(10);
        r.SceneObject.SetActive(true);
        host.Step(3);

        Assert.Equal(2, journal.Count(l => l.StartsWith("tick", StringComparison.Ordinal)));
        Assert.Single(journal, l => l.StartsWith("ping", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_activated_by_a_start_hook_is_started_before_the_first_frame()
    {
        var journal = new List<string>();
        var host = Worlds.Start(world =>
        {
            var hidden = world.CreateObject("hidden");
            hidden.Add(new Recorder { Journal = journal, Label = "hidden" });
            hidden.SetActive(false);
            // The start pass has to pick up objects shown while it is running. The hidden object
            // then goes through creation, shown and start within the load, before Step is called.
            world.CreateObject("shower").Add(new ShowOnStart { Target = hidden });
        });
        Assert.Equal(["create hidden", "shown hidden", "start hidden"], journal);
        host.Step();
        Assert.Contains("frame hidden 1", journal);
    }

    private sealed class ShowOnStart : Behaviour
    {
        /// <summary>
        /// Must be set before the start hooks run, as it is used there without a null check.
        /// </summary>
        public SceneObject? Target { get; set; }

        protected override void OnStart() => Target!.SetActive(true);
    }

    [Fact]
    public void Find_by_name_or_tag_sees_only_shown_objects_in_hierarchy_order()
    {
        var host = Worlds.Start(world =>
        {
            // Covers three ways to be left out of a search: being hidden, sitting below a hidden
            // parent, and being a template. The last two carry the tag too, so a search by tag
            // alone would return them.
            var root = world.CreateObject("root");
            world.CreateObject("box", root).Tag = "lbboxes";
            var hiddenParent = world.CreateObject("hiddenParent");
            hiddenParent.SetActive(false);
            world.CreateObject("hiddenBox", hiddenParent).Tag = "lbboxes";
            world.CreateObject("box2").Tag = "lbboxes";
            world.CreateTemplate("templateBox").Tag = "lbboxes";
        });
        var world = host.World;

        Assert.Equal(["box", "box2"], world.FindAllWithTag("lbboxes").Select(o => o.Name));
        Assert.Null(world.Find("hiddenBox"));
        Assert.Null(world.Find("templateBox"));
        Assert.Equal("box", world.FindWithTag("lbboxes")!.Name);

        world.Find("hiddenParent"); // hidden itself
        // Find passes over hidden objects, so the parent has to be picked from AllObjects, which
        // lists hidden ones as well.
        var hiddenParent = world.AllObjects().Single(o => o.Name == "hiddenParent");
        hiddenParent.SetActive(true);
        // The newly shown box comes second, at its place in the hierarchy, not last as the most
        // recently shown.
        Assert.Equal(["box", "hiddenBox", "box2"], world.FindAllWithTag("lbboxes").Select(o => o.Name));

        // A rename must take effect for searches at once: the old name finds nothing and the new
        // one finds the object.
        world.Find("box")!.Name = "renamed";
        Assert.Null(world.Find("box"));
        Assert.NotNull(world.Find("renamed"));
    }

    [Fact]
    public void Copies_are_named_with_clone_and_are_found_again_by_that_name()
    {
        SceneObject template = null!;
        SceneObject layer = null!;
        var host = Worlds.Start(world =>
        {
            layer = world.CreateObject("layer");
            // The template is not in the scene itself, so copyParent says where its copies go.
            template = world.CreateTemplate("Plane 1", copyParent: layer);
            template.Tag = "piece";
            world.CreateObject("strip", template);
        });
        var world = host.World;

        var copy = world.Copy(template);
        Assert.Equal("Plane 1(Clone)", copy.Name);
        Assert.Same(copy, world.Find("Plane 1(Clone)"));
        Assert.Same(layer, copy.Parent);
        // Only the root of a copy gets the suffix; children keep their names.
        Assert.Equal("strip", copy.GetChild(0).Name);
        Assert.Equal("piece", copy.Tag);

        // An ordinary object can be copied like a template. The suffix is added again, and the new
        // copy takes the place right after its source among the siblings.
        var copyOfCopy = world.Copy(copy);
        Assert.Equal("Plane 1(Clone)(Clone)", copyOfCopy.Name);
        Assert.Equal(copy.SiblingIndex + 1, copyOfCopy.SiblingIndex);
    }

    [Fact]
    public void A_copy_gets_its_own_behaviour_state_and_hooks()
    {
        var journal = new List<string>();
        SceneObject template = null!;
        var host = Worlds.Start(world =>
        {
            template = world.CreateTemplate("dot");
            template.Add(new Recorder { Journal = journal, Label = "dot" });
        });
        Assert.Empty(journal); // a template gets no hooks
        // Copy runs the creation and shown hooks before it returns, while the start hook waits for
        // the next step. The entries land in the template's journal because the copied recorder
        // refers to the same list.
        var copy = host.World.Copy(template);
        Assert.Equal(["create dot", "shown dot"], journal);
        host.Step();
        Assert.Equal(["create dot", "shown dot", "start dot", "frame dot 1"], journal);
        Assert.NotSame(template.Get<Recorder>(), copy.Get<Recorder>());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        SceneObject victim = null!;
        var host = Worlds.Start(world =>
        {
            victim = world.CreateObject("victim");
            victim.Add(new Recorder { Journal = journal, Label = "victim" });
            world.CreateObject("child", victim);
        });
        host.Step();
        host.World.Destroy(victim);
        Assert.Same(victim, host.World.Find("victim")); // still there until the frame ends
        // The object still accepts a timed call after its destroy was requested. The call must be
        // dropped along with the object, which the count of 0 below confirms.
        victim.Get<Recorder>().CallLater(nameof(Recorder.Ping), 1f);
        host.Step();
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.World.Find("victim"));
        Assert.Null(host.World.Find("child"));
        Assert.Equal(0, host.World.TimedCalls.Count);
        journal.Clear();
        // Neither a frame hook nor the ping may be heard from the destroyed object in a hundred
        // further frames.
        host.Step(100);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_scene_load_drops_timed_calls_and_sequences_but_a_kept_object_goes_on()
    {
        var journal = new List<string>();
        Recorder old = null!, keeper = null!;
        var host = Worlds.Start(world =>
        {
            old = world.CreateObject("old").Add(new Recorder { Journal = journal, Label = "old" });
            var k = world.CreateObject("keeper");
            keeper = k.Add(new Recorder { Journal = journal, Label = "keeper" });
            // Marks the object to outlive the load. Its behaviour, and the timed call it makes
            // later, must go on in scene 1.
            world.KeepAcrossLoads(k);
        }, (1, world => world.CreateObject("fresh")));
        // Kept while its scene was being built, it still gets its creation and start hooks with the scene.
        Assert.Equal(["create old", "create keeper", "shown keeper", "start old", "start keeper"], journal.Where(l => !l.StartsWith("shown old", StringComparison.Ordinal)));
        host.Step();
        old.CallLater(nameof(Recorder.Ping), 0.5f);
        old.StartSequence(old.Ticks(100));
        keeper.CallLater(nameof(Recorder.Ping), 0.5f);
        // The load waits for the end of the following step, so the old object still runs in that
        // frame. The journal is cleared after it, leaving only what happens in scene 1.
        host.World.LoadScene(1);
        host.Step();
        journal.Clear();
        host.Step(60);

        // The 60 frames are enough for the keeper's half-second ping to arrive. The old object's
        // ping, asked for with the same delay, must be missing.
        Assert.True(old.IsDestroyed);
        Assert.DoesNotContain(journal, l => l.Contains("old", StringComparison.Ordinal));
        Assert.Contains(journal, l => l.StartsWith("ping keeper", StringComparison.Ordinal));
        Assert.NotNull(host.World.Find("keeper"));
        Assert.NotNull(host.World.Find("fresh"));
    }

    [Fact]
    public void A_background_load_is_done_at_the_end_of_the_next_frame_and_a_sequence_can_wait_for_it()
    {
        var journal = new List<string>();
        Recorder r = null!;
        var host = Worlds.Start(world => r = world.CreateObject("r").Add(new Recorder()),
            (2, world => journal.Add($"level scene built at frame {world.Time.Frame}")));
        host.Step();
        // The sequence runs to its yield inside this call, so the load is asked for in frame 1 and
        // finished at the end of frame 2. The steps beyond that would show it if the sequence were
        // wrongly resumed.
        r.StartSequence(LoadAndWait(r, journal));
        host.Step(3);
        Assert.Equal(["load asked at frame 1", "level scene built at frame 2"], journal.Where(l => !l.StartsWith("frame", StringComparison.Ordinal)));
        Assert.Equal(2, host.World.SceneIndex);
    }

    private static IEnumerator LoadAndWait(Recorder r, List<string> journal)
    {
        journal.Add($"load asked at frame {r.Time.Frame}");
        var load = r.World.LoadSceneInBackground(2);
        // Waiting on the load ends this sequence in practice: its owner belongs to the scene being
        // replaced and is gone once the load is done.
        yield return load;
        journal.Add("never: the scene was replaced");
    }
}
