namespace DuoGates.Game.UI;

/// Every text of the interface in one table. The words are a desktop's: the player clicks or presses a
/// key, never touches. A translation is another table of the same ids.
public static class Texts
{
    private static readonly Dictionary<TextId, string> English = new()
    {
        [TextId.StartPrompt] = "CLICK OR PRESS SPACE",
        [TextId.Retry] = "CLICK OR PRESS SPACE TO RETRY",
        [TextId.Failed] = "FAILED",
        [TextId.LevelComplete] = "LEVEL COMPLETE",
        [TextId.Level] = "LEVEL",
        [TextId.Continue] = "CONTINUE",
        [TextId.Skins] = "SKINS",
        [TextId.Settings] = "SETTINGS",
        [TextId.Sound] = "SOUND",
        [TextId.Vibration] = "VIBRATION",
        [TextId.Volume] = "VOLUME",
        [TextId.Music] = "MUSIC",
        [TextId.Effects] = "EFFECTS",
        [TextId.Interface] = "INTERFACE",
        [TextId.SkinProgress] = "SKIN PROGRESS",
        [TextId.NewSkin] = "NEW SKIN!",
        [TextId.Score] = "SCORE",
        [TextId.NextSkin] = "NEXT SKIN",
        [TextId.LuckyWheel] = "LUCKY WHEEL",
        [TextId.Spin] = "SPIN",
        [TextId.YouWon] = "YOU WON!",
        [TextId.Claim] = "CLAIM",
        [TextId.MoreGames] = "MORE GAMES",
        [TextId.Ad] = "AD",
        [TextId.Play] = "PLAY",
        [TextId.Reload] = "RELOAD",
        [TextId.Close] = "CLOSE",
        [TextId.Paused] = "PAUSED",
        [TextId.Resume] = "RESUME",
        [TextId.RestartLevel] = "RESTART LEVEL",
        [TextId.Quit] = "QUIT",
    };

    public static string Of(TextId id) =>
        English.TryGetValue(id, out var text) ? text : throw new ArgumentOutOfRangeException(nameof(id), id, "no text");
}
