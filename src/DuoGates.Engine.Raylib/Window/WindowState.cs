using DuoGates.Engine.Services;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Where the window was: its windowed place and size (kept while fullscreen too, to come back to) and
/// whether it was fullscreen. Stored as integers under keys of their own.
/// </summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = WindowStoreKeys.X;
    public const string YKey = WindowStoreKeys.Y;
    public const string WidthKey = WindowStoreKeys.Width;
    public const string HeightKey = WindowStoreKeys.Height;
    public const string FullscreenKey = WindowStoreKeys.Fullscreen;

    /// <summary>The state saved last, or null when none was (a first start) or it is unusable.</summary>
    public static WindowState? Load(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return null;
        }

        var state = new WindowState(
            store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey), store.GetInt(FullscreenKey) != 0);
        return state.Width > 0 && state.Height > 0 ? state : null;
    }

    /// <summary>Writes the keys whose value differs from <paramref name="saved"/> (all of them when none was).</summary>
    public void Save(ISettingsStore store, WindowState? saved)
    {
        ArgumentNullException.ThrowIfNull(store);
        Write(store, XKey, X, saved?.X);
        Write(store, YKey, Y, saved?.Y);
        Write(store, WidthKey, Width, saved?.Width);
        Write(store, HeightKey, Height, saved?.Height);
        Write(store, FullscreenKey, Fullscreen ? 1 : 0, saved is { } s ? (s.Fullscreen ? 1 : 0) : null);
    }

    /// <summary>
    /// The state moved onto a monitor that exists now: the one it overlaps most, else the first; no bigger
    /// than that monitor, no smaller than the minimum, wholly on it.
    /// </summary>
    public WindowState ClampTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        }

        var best = monitors[0];
        long bestOverlap = 0;
        foreach (var monitor in monitors)
        {
            long overlap = monitor.Overlap(X, Y, Width, Height);
            if (overlap > bestOverlap)
            {
                best = monitor;
                bestOverlap = overlap;
            }
        }

        int width = Math.Clamp(Width, Math.Min(minWidth, best.Width), best.Width);
        int height = Math.Clamp(Height, Math.Min(minHeight, best.Height), best.Height);
        if (bestOverlap == 0)
        {
            // Its monitor is gone: centre it on the one that is there.
            return this with
            {
                X = best.X + ((best.Width - width) / 2),
                Y = best.Y + ((best.Height - height) / 2),
                Width = width,
                Height = height,
            };
        }

        return this with
        {
            X = Math.Clamp(X, best.X, best.X + best.Width - width),
            Y = Math.Clamp(Y, best.Y, best.Y + best.Height - height),
            Width = width,
            Height = height,
        };
    }

    private static void Write(ISettingsStore store, string key, int value, int? saved)
    {
        if (saved != value)
        {
            store.SetInt(key, value);
        }
    }
}

/// <summary>A monitor's place and size on the desktop, in window points.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public long Overlap(int x, int y, int width, int height)
    {
        long w = Math.Min(X + Width, x + width) - Math.Max(X, x);
        long h = Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
