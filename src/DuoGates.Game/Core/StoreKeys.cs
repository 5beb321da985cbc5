namespace DuoGates.Game.Core;

/// Every key the settings store holds, in one place. All are ints that read 0 until first written.
public static class StoreKeys
{
    /// Levels won; the level number the game controller reads.
    public const string Level = "Level";

    /// Levels won, for the level label and the analytics (written just before "Level").
    public const string TotalLevel = "total_level";

    /// The coin total.
    public const string Money = "Money";

    /// The score total, which also unlocks skins.
    public const string Score = "Score";

    /// The sound switch: 0 is on.
    public const string Sound = "Sound";

    /// The vibration switch: 0 is on.
    public const string Vibration = "Vibration";

    /// The master volume in percent, 0..100; never written plays at full volume.
    public const string Volume = "Volume";

    // The window's own place, size and fullscreen are kept by the window layer under "WindowX",
    // "WindowY", "WindowWidth", "WindowHeight" and "WindowFullscreen" (see WindowState).

    /// A skin is kept under its own name: 1 while worn.
    public static string Skin(string skinName) => skinName;

    /// Every key above but the skins'. The skins asset refuses a skin named like one of them, which
    /// would overwrite that value; a new key belongs in this list too.
    public static IReadOnlyList<string> GameKeys { get; } = [Level, TotalLevel, Money, Score, Sound, Vibration];
}

/// Every scene tag the game logic puts on nodes or looks for.
public static class SceneTags
{
    /// A gate that helps the character passing it.
    public const string Good = "Good";

    /// A gate that hurts (destroyers and part removers too).
    public const string Bad = "Bad";

    /// A trigger volume that leaves its gate standing.
    public const string Destroyer = "Destroyer";

    /// Pre-placed nodes that scroll with the gates of the left lane.
    public const string LeftObs = "LeftObs";

    /// Pre-placed nodes that scroll with the gates of the right lane.
    public const string RightObs = "RightObs";
}
