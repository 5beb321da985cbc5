using DuoGates.Engine.Services;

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

    /// The music's volume in percent, under the master; never written plays at full volume.
    public const string MusicVolume = "MusicVolume";

    /// The effects' volume in percent (gates, blocks, the finale), under the master.
    public const string EffectsVolume = "EffectsVolume";

    /// The interface's volume in percent (buttons, panels, the wheel), under the master.
    public const string InterfaceVolume = "InterfaceVolume";

    /// A skin is kept under its own name: 1 while worn.
    public static string Skin(string skinName) => skinName;

    /// Every key the game stores but the skins', the keys of the window layer (its place, size and
    /// fullscreen) included. The skins asset refuses a skin named like one of them, which would overwrite
    /// that value. A new key goes into its group here; a test finds any key left out.
    public static IReadOnlyList<string> GameKeys { get; } =
    [
        // Progress.
        Level, TotalLevel, Money, Score,
        // Settings.
        Sound, Vibration, Volume, MusicVolume, EffectsVolume, InterfaceVolume,
        // The window.
        .. WindowStoreKeys.All,
    ];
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
