/*
 * Pins the order in which a world runs component hooks: create and enable first, start before the
 * first update, updates before late hooks, and removal after those. Most tests build a small tree
 * through Load, which also steps one frame, so that frame's hooks are already logged when it
 * returns. Probes write "node.hook" strings to one static list shared by all worlds. Take reads
 * and empties that list, so tests call it to drop setup events before the part they check.
 */
using DuoGates.Engine;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Core;

public sealed class HookOrderTests : CoreFixture
{
    [Fact]
    public void Scene_load_runs_create_and_enable_per_node_in_build_order_then_all_starts_before_any_update()
    {
        // Starts at -1 so that a create hook that never ran cannot pass for one that saw 7.
        var seenInCreate = -1;
        Load(w =>
        {
            var a = w.CreateNode("a");
            var pa = AddProbe(a);
            // Set after the component was added, yet the create hook must see it: during a scene
            // build the hooks wait, so a build delegate can still fill in fields.
            pa.number = 7;
            pa.onCreate = p => seenInCreate = p.number;
            var b = w.CreateNode("b", a);
            AddProbe(b);
            AddProbe(w.CreateNode("c"));
        });

        Assert.Equal(7, seenInCreate);
        Assert.Equal(
            ["a.create", "a.enable", "b.create", "b.enable", "c.create", "c.enable",
             "a.start", "b.start", "c.start",
             "a.update", "b.update", "c.update",
             "a.late", "b.late", "c.late"],
            Take());
    }

    [Fact]
    public void A_scene_built_ahead_runs_no_hook_until_the_next_step_which_starts_it_as_if_it_had_built_it()
    {
        // Runs the same load with or without building ahead and returns the hook log followed by
        // the root order, so that one comparison covers both.
        string[] Scenario(bool ahead)
        {
            using var world = new World(WorldServices.ForTests());
            var kept = world.CreateNode("kept");
            kept.KeepAliveAcrossLoads();
            AddProbe(kept);
            AddProbe(world.CreateNode("old"));
            world.RegisterScene(0, new LambdaScene(w =>
            {
                AddProbe(w.CreateNode("a"));
                AddProbe(w.CreateNode("b", w.CreateNode("parent")));
            }));
            world.LoadScene(0);
            // Drops the creation events of the first two nodes. LoadScene itself has only queued
            // the load, so the old root's disable and destroy are still to come.
            Take();
            if (ahead)
            {
                // Building ahead removes the old scene at once but holds back the new nodes'
                // hooks. The load stays pending until the next step, and a further LoadScene is
                // refused meanwhile.
                world.BuildPendingScene();
                Assert.Equal(["old.disable", "old.destroy"], Probe.Events);
                Assert.True(world.SceneLoadPending);
                Assert.Throws<InvalidOperationException>(() => world.LoadScene(0));
            }

            world.Step(Frame);
            world.Step(Frame);
            return [.. Take(), .. world.Roots.Select(n => "root " + n.Name)];
        }

        Assert.Equal(Scenario(ahead: false), Scenario(ahead: true));
    }

    [Fact]
    public void Frame_hooks_inherited_from_a_base_class_run_and_stop_with_the_component()
    {
        InheritedCounter counter = null!;
        Load(w => counter = w.CreateNode("n").AddComponent<InheritedCounter>());
        Steps(2);
        // The step inside Load counts too: 1 + 2 = 3.
        Assert.Equal((3, 3), (counter.Updates, counter.LateUpdates));

        counter.Enabled = false;
        Steps(2);
        counter.Enabled = true;
        Steps(1);
        // The two steps while disabled add nothing, so one more frame gives 3 + 1 = 4.
        Assert.Equal((4, 4), (counter.Updates, counter.LateUpdates));
    }

    [Fact]
    public void Inactive_node_gets_its_creation_hook_at_first_activation_and_start_before_its_first_update()
    {
        Node hidden = null!;
        Load(w =>
        {
            hidden = w.CreateNode("hidden");
            AddProbe(hidden);
            // Switched off while the build is still running, before its hooks are due, so even the
            // create hook is put off.
            hidden.SetActive(false);
        });
        Steps(2);
        Assert.Empty(Take());

        hidden.SetActive(true);
        Assert.Equal(["hidden.create", "hidden.enable"], Take());

        World.Step(Frame);
        Assert.Equal(["hidden.start", "hidden.update", "hidden.late"], Take());

        // Going off and on again repeats disable and enable only; create and start run once in a
        // component's life.
        hidden.SetActive(false);
        hidden.SetActive(true);
        World.Step(Frame);
        Assert.Equal(["hidden.disable", "hidden.enable", "hidden.update", "hidden.late"], Take());
    }

    [Fact]
    public void Activating_a_child_of_an_inactive_parent_changes_only_its_flag()
    {
        Node parent = null!;
        Node child = null!;
        Load(w =>
        {
            parent = w.CreateNode("parent");
            child = w.CreateNode("child", parent);
            AddProbe(child);
            child.SetActive(false);
            parent.SetActive(false);
        });
        Take();

        // The parent is still inactive, so the child's create hook remains owed until the parent
        // is switched on.
        child.SetActive(true);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["child.create", "child.enable"], Take());
    }

    [Fact]
    public void Clone_hooks_run_inside_instantiate_and_its_start_waits_for_the_next_frame()
    {
        Node template = null!;
        Load(w =>
        {
            template = w.CreateNode("t");
            AddProbe(template);
            template.SetActive(false);
        });
        Take();

        // A copy of an inactive template is inactive as well, so no hook runs yet and the copy can
        // be renamed before its create hook logs the name.
        var clone = Node.Instantiate(template);
        Assert.Empty(Take());
        clone.Name = "clone";
        clone.SetActive(true);
        Assert.Equal(["clone.create", "clone.enable"], Take());

        Node? cloneInUpdate = null;
        var host = World.CreateNode("host");
        AddProbe(host).onUpdate = p =>
        {
            if (cloneInUpdate is null)
            {
                // The source is active this time, so create and enable run before Instantiate
                // returns and log the copied name "clone"; the new name is set only afterwards.
                cloneInUpdate = Node.Instantiate(clone);
                cloneInUpdate.Name = "second";
            }
        };
        Take();
        World.Step(Frame);
        var events = Take();
        // The last two entries come from the second copy under its copied name. The host was
        // created after the first clone, so it starts and updates after it.
        Assert.Equal(["clone.start", "host.start", "clone.update", "host.update", "clone.create", "clone.enable"], events[..6]);
        Assert.DoesNotContain("second.update", events);

        World.Step(Frame);
        Assert.Contains("second.start", Take());
    }

    [Fact]
    public void Disabled_component_stops_frame_hooks_and_start_waits_until_it_is_enabled()
    {
        Probe probe = null!;
        Load(w =>
        {
            probe = AddProbe(w.CreateNode("n"));
            probe.Enabled = false;
        });
        // Create depends on the node being active, not on the component being enabled; enable and
        // start wait for the component.
        Assert.Equal(["n.create"], Take());

        Steps(2);
        Assert.Empty(Take());

        probe.Enabled = true;
        World.Step(Frame);
        Assert.Equal(["n.enable", "n.start", "n.update", "n.late"], Take());

        probe.Enabled = false;
        World.Step(Frame);
        Assert.Equal(["n.disable"], Take());
    }

    [Fact]
    public void Destroy_is_deferred_to_after_late_hooks_and_runs_disable_then_destroy_on_the_subtree()
    {
        Node root = null!;
        Load(w =>
        {
            root = w.CreateNode("root");
            AddProbe(root);
            AddProbe(w.CreateNode("kid", root));
            var never = w.CreateNode("never", root);
            // This component is created but never enabled, so the expected list holds neither a
            // disable nor a destroy event for it.
            AddProbe(never).Enabled = false;
        });
        Take();

        var host = World.CreateNode("host");
        // The root and its child have already updated when the host asks for the removal, and they
        // still get their late hooks in this frame.
        AddProbe(host).onUpdate = _ => Node.Destroy(root);
        World.Step(Frame);
        var events = Take().Where(e => !e.StartsWith("host", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            ["root.update", "kid.update", "root.late", "kid.late",
             "root.disable", "kid.disable", "root.destroy", "kid.destroy"],
            events);
        Assert.True(root.IsDestroyed);
        Assert.DoesNotContain(root, World.Roots);
    }

    [Fact]
    public void Delayed_destroy_waits_its_seconds_and_a_node_destroyed_before_enabling_gets_no_destroy_hook()
    {
        Node n = null!;
        Node hidden = null!;
        Load(w =>
        {
            n = w.CreateNode("n");
            AddProbe(n);
            hidden = w.CreateNode("hidden");
            AddProbe(hidden);
            hidden.SetActive(false);
        });
        Node.Destroy(n, 0.5f);
        Node.Destroy(hidden);
        Take();

        // 29 frames are 29/60 = 0.483 s, just short of the delay; the 30th reaches 0.5 s.
        Steps(29);
        Assert.False(n.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        Assert.DoesNotContain("hidden.destroy", Events);
        World.Step(Frame);
        Assert.True(n.IsDestroyed);
        // The text "n.d" also occurs in "hidden.disable" and "hidden.destroy", so this exact list
        // shows too that the hidden node logged neither.
        Assert.Equal(["n.disable", "n.destroy"], Only("n.d"));
    }

    [Fact]
    public void Load_scene_takes_effect_next_frame_and_kept_alive_roots_keep_their_subtree_without_new_hooks()
    {
        var builds = 0;
        Node keeper = null!;
        World.RegisterScene(0, new LambdaScene(w =>
        {
            builds++;
            // Only the first build makes the kept root; otherwise the second load would add
            // another keeper and hide whether the first survived.
            if (builds == 1)
            {
                keeper = w.CreateNode("keeper");
                AddProbe(keeper);
                AddProbe(w.CreateNode("keeperChild", keeper));
                keeper.KeepAliveAcrossLoads();
            }

            AddProbe(w.CreateNode($"scene{builds}"));
        }));
        World.LoadScene(0);
        World.Step(Frame);
        var firstScene = World.Roots.First(r => r.Name == "scene1");
        Take();

        World.LoadScene(0);
        // LoadScene only queues the work: nothing is built or destroyed before the next step.
        Assert.Equal(1, builds);
        Assert.False(firstScene.IsDestroyed);
        World.Step(Frame);

        Assert.Equal(2, builds);
        Assert.True(firstScene.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Roots of the new scene come first and the kept ones move behind them.
        Assert.Equal(["scene2", "keeper"], World.Roots.Select(r => r.Name));
        var events = Take();
        // The old scene is fully torn down before any create hook of the new one runs.
        Assert.Equal(["scene1.disable", "scene1.destroy", "scene2.create", "scene2.enable", "scene2.start"], events[..5]);
        Assert.DoesNotContain("keeper.create", events);
        Assert.DoesNotContain("keeper.start", events);
        Assert.DoesNotContain("keeperChild.start", events);
        Assert.Contains("keeperChild.update", events);
    }

    [Fact]
    public void Keeping_alive_a_node_that_is_not_a_root_is_refused_with_a_warning()
    {
        var parent = World.CreateNode("p");
        var child = World.CreateNode("c", parent);
        child.KeepAliveAcrossLoads();
        // The refusal throws nothing, so a caller can tell only from this flag or the log.
        Assert.False(child.IsKeptAlive);
        Assert.Contains(Log.Lines, l => l.Message.Contains("not a root", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_hook_ends_only_that_hook_and_is_counted_and_logged()
    {
        Load(w =>
        {
            AddProbe(w.CreateNode("bad")).onStart = _ => throw new InvalidOperationException("boom");
            AddProbe(w.CreateNode("good"));
        });

        Assert.Contains("good.update", Events);
        // The component whose start threw still gets its update in the same frame, and its start
        // is not tried again there, so the error count stays at 1.
        Assert.Contains("bad.update", Events);
        Assert.Equal(1, World.ErrorCount);
        Assert.IsType<InvalidOperationException>(World.LastError);
        Assert.Contains(Log.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Components_added_during_updates_start_next_frame_and_changes_during_a_walk_are_safe()
    {
        Node a = null!;
        Probe b = null!;
        Load(w =>
        {
            a = w.CreateNode("a");
            b = AddProbe(w.CreateNode("b"));
            // This probe is added after b's, but its node was created first. It therefore updates
            // first and can disable b before b's turn in the same frame.
            AddProbe(a).onUpdate = p =>
            {
                if (p.UpdateCount == 1)
                {
                    b.Enabled = false;
                    AddProbe(w.CreateNode("late"));
                }
            };
        });

        var events = Take();
        Assert.Contains("late.create", events);
        Assert.DoesNotContain("b.update", events);
        Assert.DoesNotContain("late.update", events);

        World.Step(Frame);
        // The added component ran its create hook at once, but its start waits for this frame,
        // where it comes ahead of all updates.
        Assert.Equal(["late.start", "a.update", "late.update"], Take()[..3]);
    }

    [Fact]
    public void Disposing_the_world_disables_and_destroys_every_node_kept_alive_ones_too()
    {
        using var world = new World(WorldServices.ForTests());
        var kept = world.CreateNode("kept");
        kept.AddComponent<Probe>();
        kept.KeepAliveAcrossLoads();
        world.CreateNode("plain").AddComponent<Probe>();
        Take();

        // The using declaration disposes the world again at the end of the test, so a second
        // Dispose must be harmless.
        world.Dispose();

        // Each root is disabled and destroyed before the next one is touched, whereas within one
        // subtree all disables come first.
        Assert.Equal(["kept.disable", "kept.destroy", "plain.disable", "plain.destroy"], Take());
        Assert.Empty(world.Roots);
        // The world made last was the current one; disposing it leaves none current, even though
        // the fixture's world still exists.
        Assert.Throws<InvalidOperationException>(() => Platform.Current);
        Assert.Throws<ObjectDisposedException>(() => world.Step(Frame));
    }

    [Fact]
    public void Delta_time_is_the_frame_length_clamped_to_a_third_of_a_second()
    {
        World.Step(0.1f);
        Assert.Equal(0.1f, World.Time.DeltaTime);
        World.Step(5f);
        Assert.Equal(1f / 3f, World.Time.DeltaTime);
        // The total adds up the clamped lengths, 0.1 + 0.3333 = 0.4333, not the 5.1 s passed in.
        Assert.Equal(0.1f + (1f / 3f), World.Time.TimeSinceStart, 5);
        Assert.Equal(2, World.Time.FrameCount);
    }
}
