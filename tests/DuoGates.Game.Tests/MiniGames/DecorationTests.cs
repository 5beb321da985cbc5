/*
 * Checks three decorations in a bare World without the game scene: Smoke, which fills its host
 * with drifting puffs, Spawner, which clones a template at intervals, and Rotator, which spins its
 * node. MakeSmoke and MakeSpawner return a hidden host, so a test starts the effect by activating
 * it and then advances time in fixed frames of 1/60 s. Hiding and showing again is part of the
 * contract: a new showing must not pile up objects from the last one.
 */
using System.Numerics;
using Brackwyn;
using DuoGates.Engine;
using DuoGates.Engine.Curves;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Game.Tests.MiniGames;

public class DecorationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Showing_smoke_again_and_again_keeps_exactly_the_configured_puffs()
    {
        using var world = new World(WorldServices.ForTests(3));
        var (host, smoke) = MakeSmoke(world, count: 4, minSpeed: 0.5f, maxSpeed: 2f);

        // Three full showings come before the one that is measured. If each left its puffs behind,
        // the counts below would be 16 and not 4.
        for (var showing = 0; showing < 3; showing++)
        {
            host.SetActive(true);
            Step(world, 20);
            host.SetActive(false);
            Step(world, 1);
        }

        host.SetActive(true);
        Step(world, 2);
        Assert.Equal(4, smoke.createdSmokeParticles.Count);
        Assert.Equal(4, ActivePuffs(host));
        Assert.False(smoke.smokePrototype.ActiveSelf);
    }

    [Fact]
    public void Puffs_rise_behind_their_siblings_and_a_puff_with_no_speed_stays_at_ratio_zero()
    {
        using var world = new World(WorldServices.ForTests(3));
        var (host, smoke) = MakeSmoke(world, count: 1, minSpeed: 0f, maxSpeed: 0f);
        smoke.sizeOverRatio = new Curve(new CurveKey(0, 0.5f), new CurveKey(1, 2f));
        host.SetActive(true);
        // The puff is there as soon as the host is activated, before any step.
        var puff = smoke.createdSmokeParticles[0];
        Step(world, 30);

        var rect = puff.GetComponent<RectTransform>()!;
        var start = rect.AnchoredPosition;
        // Index 0 puts the puff ahead of the label in the child list, so the label is drawn over
        // it.
        Assert.Equal(0, puff.SiblingIndex);
        Assert.Equal(new Vector2(10, 10), rect.Size); // base size 20 times the curve at 0
        Assert.Equal(Color.White, puff.GetComponent<UIImage>()!.Color);
        Step(world, 60);
        // Exact equality is intended: with zero speed another second must not shift the position
        // at all.
        Assert.Equal(start, rect.AnchoredPosition);
    }

    [Fact]
    public void No_puffs_means_nothing_shown_and_no_task()
    {
        using var world = new World(WorldServices.ForTests(3));
        var (host, smoke) = MakeSmoke(world, count: 0, minSpeed: 1f, maxSpeed: 1f);
        host.SetActive(true);
        Step(world, 5);
        Assert.Empty(smoke.createdSmokeParticles);
        // The prototype is itself named "puff", so a count of zero also shows that it is hidden.
        Assert.Equal(0, ActivePuffs(host));
    }

    [Fact]
    public void The_first_clone_comes_a_frame_after_showing_and_the_rest_a_delay_apart()
    {
        using var world = new World(WorldServices.ForTests(3));
        var (host, spawner) = MakeSpawner(world, count: 3, delay: 0.5f);

        for (var showing = 0; showing < 2; showing++)
        {
            host.SetActive(true);
            Assert.Equal(showing == 0 ? 0 : 3, spawner.spawnedObjects.Count); // the last showing's, until the task resumes
            Step(world, 1);
            Assert.Single(spawner.spawnedObjects);
            // A delay of 0.5 s is 30 frames. After 29 the elapsed time is 0.483 s, so there is
            // still one clone; two more make 0.517 s and bring the second. Checking on either side
            // of frame 30 leaves room for float rounding.
            Step(world, 29);
            Assert.Single(spawner.spawnedObjects);
            Step(world, 2);
            Assert.Equal(2, spawner.spawnedObjects.Count);
            Step(world, 40);
            Assert.Equal(3, spawner.spawnedObjects.Count);
            host.SetActive(false);
        }

        // Every new clone takes the template's place, ahead of the earlier ones.
        Assert.Equal([2, 1, 0], spawner.spawnedObjects.Select(n => n.SiblingIndex));
        Assert.Equal(3, spawner.spawnPrototype.SiblingIndex);
        // A count of four on the second pass also proves that the clones of the first showing are
        // gone.
        Assert.Equal(4, host.ChildCount); // the template and this showing's three clones
    }

    [Fact]
    public void A_spawner_with_nothing_to_spawn_ends_after_its_first_frame()
    {
        using var world = new World(WorldServices.ForTests(3));
        var (host, spawner) = MakeSpawner(world, count: 0, delay: 0.5f);
        host.SetActive(true);
        Step(world, 3);
        Assert.Empty(spawner.spawnedObjects);
        Assert.Equal(1, host.ChildCount);
    }

    [Fact]
    public void A_rotator_turns_its_node_about_its_own_forward_axis()
    {
        using var world = new World(WorldServices.ForTests(3));
        var node = world.CreateNode("rays");
        node.LocalRotation = MathUtil.Euler(90, 0, 0);
        node.AddComponent<Rotator>().rotationSpeed = 30;
        Step(world, 61); // the first frame has no elapsed time
        // Concatenate applies its first argument first, so the spin happens in the node's own
        // space and the 90 degree tilt follows. Swapped, it would describe a turn about the
        // world's z axis. Sixty timed frames at 30 degrees a second give 30 degrees.
        var expected = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * MathUtil.Deg2Rad), MathUtil.Euler(90, 0, 0));
        Assert.True(Quaternion.Dot(expected, node.LocalRotation) > 0.9999f);
    }

    private static (Node Host, Smoke Smoke) MakeSmoke(World world, int count, float minSpeed, float maxSpeed)
    {
        var canvas = world.CreateNode("canvas");
        canvas.AddComponent<Canvas>();
        var host = world.CreateNode("smoke", canvas);
        // Hidden before the component is added, so the effect cannot begin until the fields are
        // set and the test shows the host.
        host.SetActive(false);
        world.CreateNode("label", host).AddComponent<RectTransform>();
        var prototype = world.CreateNode("puff", host);
        prototype.AddComponent<RectTransform>();
        prototype.AddComponent<UIImage>();
        var smoke = host.AddComponent<Smoke>();
        smoke.smokeParticlesCount = count;
        smoke.smokePrototype = prototype;
        smoke.minHeight = 40;
        smoke.maxHeight = 80;
        // Equal limits fix the base size at 20, which makes the size after the curve predictable.
        smoke.minSize = 20;
        smoke.maxSize = 20;
        smoke.minSpeed = minSpeed;
        smoke.maxSpeed = maxSpeed;
        smoke.spawnShift = 10;
        return (host, smoke);
    }

    private static (Node Host, Spawner Spawner) MakeSpawner(World world, int count, float delay)
    {
        var host = world.CreateNode("sparkles");
        host.SetActive(false);
        var prototype = world.CreateNode("sparkle", host);
        var spawner = host.AddComponent<Spawner>();
        spawner.spawnPrototype = prototype;
        spawner.spawnCount = count;
        spawner.spawnDelay = delay;
        return (host, spawner);
    }

    /// <summary>
    /// Counts direct children by their own active flag, so the result does not depend on the host
    /// being shown. Destroyed nodes are left out in case they are still listed.
    /// </summary>
    private static int ActivePuffs(Node host)
    {
        var count = 0;
        for (var i = 0; i < host.ChildCount; i++)
        {
            var child = host.GetChild(i);
            if (child.ActiveSelf && child.Name == "puff" && !child.IsDestroyed)
            {
                count++;
            }
        }

        return count;
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
