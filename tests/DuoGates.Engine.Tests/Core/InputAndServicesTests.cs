/*
 * Checks the services a headless test world runs on: scripted input, the in-memory settings store,
 * seeded random numbers, canned downloads, the resource store, and which world Platform points at.
 * Pointer, touch and download changes are queued first and become visible when the world steps, so
 * those tests set up, step and then read.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Core;

public sealed class InputAndServicesTests : CoreFixture
{
    [Fact]
    public void Scripted_pointer_gives_down_held_and_up_edges_even_for_a_press_and_release_between_steps()
    {
        var input = (ScriptedInput)World.InputSource;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Step()
        {
            World.Step(Frame);
            seen.Add((World.Input.PointerDown, World.Input.PointerHeld, World.Input.PointerUp));
        }

        input.PointerPress(new Vector2(10, 20));
        Step();
        input.PointerMove(new Vector2(30, 20));
        Step();
        Assert.Equal(new Vector2(30, 20), World.Input.PointerPosition);
        input.PointerRelease();
        Step();
        Step();
        input.PointerPress(Vector2.Zero);
        // Press and release with no step between them are spread over two frames, down in the
        // first and up in the second, so that game code polling once a frame misses neither edge.
        input.PointerRelease();
        Step();
        Step();

        Assert.Equal(
            [(true, true, false), (false, true, false), (false, false, true), (false, false, false),
             (true, true, false), (false, false, true)],
            seen);
    }

    [Fact]
    public void Scripted_touches_are_seen_until_replaced_or_cleared()
    {
        var input = (ScriptedInput)World.InputSource;
        input.SetTouches(new Touch(3, new Vector2(1, 2), TouchPhase.Began));
        World.Step(Frame);
        Assert.Equal(1, World.Input.TouchCount);
        Assert.Equal(new Touch(3, new Vector2(1, 2), TouchPhase.Began), World.Input.GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Input.GetTouch(1));
        input.SetTouches(new Touch(3, new Vector2(5, 2), TouchPhase.Moved));
        World.Step(Frame);
        // A second step without new input: the touch stays and keeps its Moved phase, since the
        // script is held until it is changed.
        World.Step(Frame);
        Assert.Equal(TouchPhase.Moved, World.Input.GetTouch(0).Phase);
        input.ClearTouches();
        World.Step(Frame);
        Assert.Equal(0, World.Input.TouchCount);
    }

    [Fact]
    public void Memory_store_reads_zero_for_unwritten_keys_and_erase_all_removes_every_key()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(0, store.GetInt("Money"));
        Assert.False(store.HasKey("Money"));
        store.SetInt("Money", 12);
        store.SetInt("Level", 3);
        Assert.Equal(12, store.GetInt("Money"));
        store.DeleteAll();
        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));
    }

    [Fact]
    public void Seeded_random_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        for (var i = 0; i < 500; i++)
        {
            var n = a.Range(2, 5);
            Assert.Equal(n, b.Range(2, 5));
            // The integer range leaves out its upper bound, so 2 to 5 gives 2, 3 or 4, while the
            // float range below may reach both ends.
            Assert.InRange(n, 2, 4);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            var p = a.InsideUnitCircle();
            Assert.Equal(p, b.InsideUnitCircle());
            Assert.True(p.LengthSquared() <= 1f);
        }

        // An empty integer range gives back its bound instead of throwing.
        Assert.Equal(4, a.Range(4, 4));
    }

    /// <summary>
    /// The last row has its bounds reversed: the top draw from 5 to 2 ends on the second bound, 2,
    /// and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 5f, 2f)]
    [InlineData(true, 2f, 5f, 5f)]
    [InlineData(true, -1f, 1f, 1f)]
    [InlineData(true, 5f, 2f, 2f)]
    public void A_float_range_includes_both_ends(bool top, float min, float max, float expected)
    {
        var random = new SeededRandom(new Extreme(top));

        Assert.Equal(expected, random.Range(min, max));
    }

    // Every draw at the low or the high end of what System.Random can give.
    private sealed class Extreme(bool top) : Random
    {
        /// <summary>
        /// The upper bound is exclusive in System.Random, so the highest draw is one less.
        /// </summary>
        public override int Next(int maxValue) => top ? maxValue - 1 : 0;

        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;

        /// <summary>
        /// NextDouble stays below 1, so the top draw is the largest double under 1. The float range
        /// must still reach its upper bound from it.
        /// </summary>
        public override double NextDouble() => top ? Math.BitDecrement(1.0) : 0.0;
    }

    [Fact]
    public void Downloads_complete_on_the_main_thread_during_the_frame()
    {
        var http = (NullDownloader)World.Services.Http;
        http.Respond("https://example.test/list", "a;b");
        var ok = http.GetText("https://example.test/list", new DownloadLimits(1000, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)));
        // No answer was registered for this address, so the request fails with "offline", and it
        // too completes only during the step.
        var missing = http.GetBytes("https://example.test/x.png", default);
        Assert.False(ok.IsDone);

        World.Step(Frame);
        Assert.True(ok.IsDone && ok.Succeeded);
        Assert.Equal("a;b", ok.Text);
        Assert.True(missing.IsDone);
        Assert.False(missing.Succeeded);
        Assert.Equal("offline", missing.Error);
    }

    [Fact]
    public void Resource_store_loads_by_name_and_a_scene_load_forgets_templates_of_the_old_scene()
    {
        // Despite its name this node is not marked to survive loads, so its resource entry goes
        // with the first one.
        var kept = World.CreateNode("kept");
        Platform.Resources.Register("kept", kept);
        // Registered inside the build, so each load registers a fresh node under the same name.
        // That is why "1" still resolves after the reload below.
        Load(w => Platform.Resources.Register("1", w.CreateNode("effect")));
        Assert.Equal("effect", Platform.Resources.Load("1").Name);

        World.LoadScene(0);
        World.Step(Frame);
        Assert.Equal("effect", Platform.Resources.Load("1").Name);
        Assert.False(Platform.Resources.Load("1").IsDestroyed);
        Assert.False(Platform.Resources.Contains("kept"));
        Assert.Throws<InvalidOperationException>(() => Platform.Resources.Load("0"));
    }

    [Fact]
    public void Platform_follows_the_world_being_stepped()
    {
        Assert.Same(World, Platform.Current);
        using var other = new World(WorldServices.ForTests(2));
        // Creating a world makes it current; stepping another one hands Platform back to that
        // world.
        Assert.Same(other, Platform.Current);
        World.Step(Frame);
        Assert.Same(World, Platform.Current);
        Assert.Equal(540, Platform.Screen.Width);
    }
}
