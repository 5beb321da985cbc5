namespace DuoGates.Game.UI;

/// The texts the player reads on the interface, by what they say rather than by where they sit.
public enum TextId
{
    StartPrompt,
    Retry,
    Failed,
    LevelComplete,
    Level,
    Continue,
    Skins,
    Settings,
    Sound,
    Vibration,
    Volume,
    SkinProgress,
    NewSkin,
    Score,
    LuckyWheel,
    Spin,
    YouWon,
    Claim,
    MoreGames,
    Ad,
    Play,
    Reload,
    Close,
    Paused,
    Resume,
    RestartLevel,
    Quit,
}
