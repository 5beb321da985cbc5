using DuoGates.Engine.Raylib;
using DuoGates.Engine.Services;

namespace DuoGates.Window.Tests;

public sealed class WindowStateTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public static TheoryData<WindowState, WindowState> Placements => new()
    {
        // On a monitor and fitting: unchanged.
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        // Mostly on the second monitor, hanging off its right edge: pushed back onto it.
        { new(2900, 10, 540, 960, true), new(2660, 10, 540, 960, true) },
        // Taller than its monitor: as tall as the monitor, wholly on it.
        { new(2000, 0, 540, 1500, false), new(2000, 0, 540, 1024, false) },
        // Its monitor is gone: centred on the first one.
        { new(5000, 3000, 540, 960, false), new(690, 60, 540, 960, false) },
        // Hanging off the bottom of the first monitor: pushed back up onto it.
        { new(100, 800, 540, 960, false), new(100, 120, 540, 960, false) },
        // Across both, more on the second: wholly on the second.
        { new(1700, 10, 540, 960, false), new(1920, 10, 540, 960, false) },
        // Across both, as much on each: the first listed keeps it.
        { new(1650, 10, 540, 960, false), new(1380, 10, 540, 960, false) },
        // Smaller than the game allows: grown to the minimum where it stands.
        { new(100, 50, 100, 100, false), new(100, 50, WindowHost.MinWidth, WindowHost.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_window_is_clamped_onto_a_monitor_that_exists(WindowState saved, WindowState placed)
    {
        Assert.Equal(placed, saved.ClampTo(TwoMonitors, WindowHost.MinWidth, WindowHost.MinHeight));
    }

    [Fact]
    public void With_no_monitor_reported_the_window_stays_where_it_was_at_least_the_smallest_size()
    {
        Assert.Equal(new WindowState(-40, 3000, 540, 960, true), new WindowState(-40, 3000, 540, 960, true).ClampTo([], WindowHost.MinWidth, WindowHost.MinHeight));
        Assert.Equal(new WindowState(5, 5, WindowHost.MinWidth, WindowHost.MinHeight, false), new WindowState(5, 5, 1, 1, false).ClampTo([], WindowHost.MinWidth, WindowHost.MinHeight));
    }

    [Fact]
    public void The_state_is_saved_as_integers_under_its_own_keys_and_only_what_changed_is_written_again()
    {
        var store = new MemorySettingsStore();
        Assert.Null(WindowState.Load(store));
        var first = new WindowState(10, 20, 600, 900, Fullscreen: true);
        first.Save(store, saved: null);
        Assert.Equal(first, WindowState.Load(store));
        Assert.Equal(1, store.GetInt(WindowState.FullscreenKey));

        store.SetInt(WindowState.XKey, 77);
        var moved = first with { Y = 30 };
        moved.Save(store, first);
        Assert.Equal(77, store.GetInt(WindowState.XKey));
        Assert.Equal(30, store.GetInt(WindowState.YKey));

        store.SetInt(WindowState.WidthKey, 0);
        Assert.Null(WindowState.Load(store));
    }
}
