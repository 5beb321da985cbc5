using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine;

/// <summary>
/// The platform as the game sees it: the world being built or stepped, and shortcuts into it. Set by the
/// <see cref="World"/> constructor and at the start of every <see cref="World.Step"/>.
/// </summary>
public static class Platform
{
    private static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("no world has been created");

    public static Time Time => Current.Time;

    public static InputState Input => Current.Input;

    public static ScreenInfo Screen => Current.Screen;

    public static ISettingsStore Store => Current.Services.Store;

    public static ILog Log => Current.Services.Log;

    public static IRandom Random => Current.Services.Random;

    public static IAnalytics Analytics => Current.Services.Analytics;

    public static IHaptics Haptics => Current.Services.Haptics;

    public static IAudioDevice Audio => Current.Services.Audio;

    public static IDownloader Http => Current.Services.Http;

    public static IUrlOpener Urls => Current.Services.Urls;

    public static ResourceStore Resources => Current.Services.Resources;

    public static TweenEngine Tweens => Current.Tweens;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public static void LoadScene(int index) => Current.LoadScene(index);

    internal static void SetCurrent(World world) => _current = world;

    internal static void ClearIfCurrent(World world)
    {
        if (ReferenceEquals(_current, world))
        {
            _current = null;
        }
    }
}
