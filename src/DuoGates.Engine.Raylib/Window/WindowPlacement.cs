using DuoGates.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Fullscreen and the remembered window. The fullscreen action toggles borderless fullscreen on the
/// window's monitor and back to the size it had. With a store attached, the window comes back where it
/// was at the last start (clamped onto a monitor that is there now) and every settled change is saved.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>A resize or a move is saved once it has held still this long: dragging an edge is one write.</summary>
    private const float SettleSeconds = 0.5f;

    private readonly List<MonitorArea> _monitors = [];
    private ISettingsStore? _store;
    private WindowState? _saved;
    private WindowState _windowed;
    private WindowState _pending;
    private float _stillFor;

    public bool Fullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window back as the store remembers it (its size only when none was asked for) and keeps saving it there.</summary>
    public void Restore(ISettingsStore store, bool keepSize)
    {
        _store = store;
        _saved = WindowState.Load(store);
        if (_saved is { } saved)
        {
            var current = Current();
            var wanted = keepSize ? saved with { Width = current.Width, Height = current.Height, Fullscreen = false } : saved;
            var placed = wanted.ClampTo(Monitors(), WindowHost.MinWidth, WindowHost.MinHeight);
            SetWindowSize(placed.Width, placed.Height);
            SetWindowPosition(placed.X, placed.Y);
            if (placed.Fullscreen && !Fullscreen)
            {
                ToggleBorderlessWindowed();
            }
        }

        _windowed = Current();
        _pending = State();
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            _windowed = Current();
        }

        ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame: notes the windowed place and saves a change that has settled.</summary>
    public void Update(float frameSeconds)
    {
        if (!Fullscreen && !IsWindowMinimized())
        {
            _windowed = Current();
        }

        var state = State();
        if (state != _pending)
        {
            _pending = state;
            _stillFor = 0;
            return;
        }

        _stillFor += frameSeconds;
        if (_stillFor >= SettleSeconds)
        {
            Save();
        }
    }

    /// <summary>Saves what changed since the last save (also on close, before the store goes).</summary>
    public void Save()
    {
        if (_store is null || _saved == _pending)
        {
            return;
        }

        _pending.Save(_store, _saved);
        _saved = _pending;
    }

    private static WindowState Current()
    {
        var position = GetWindowPosition();
        return new WindowState((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), Fullscreen: false);
    }

    private WindowState State() => _windowed with { Fullscreen = Fullscreen };

    private List<MonitorArea> Monitors()
    {
        _monitors.Clear();
        int count = GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            _monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }

        return _monitors;
    }
}
