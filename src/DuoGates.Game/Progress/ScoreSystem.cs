using DuoGates.Engine;

namespace DuoGates.Game.Progress;

/// The score total, kept in the settings store under "Score" and read afresh on every use.
public sealed class ScoreSystem : Component
{
    public const string Key = "Score";

    public static ScoreSystem Instance { get; private set; } = null!;

    public static int TotalPoints
    {
        get => Platform.Store.GetInt(Key);
        private set => Platform.Store.SetInt(Key, value);
    }

    /// Adds (or, when negative, takes away) points. The total stops at the 32-bit bounds instead of wrapping
    /// round, so a huge reward can never turn a rich player's total negative.
    public void AddPoint(int point) => TotalPoints = SaturatingAdd(point, TotalPoints);

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    protected override void OnCreate() => Instance = this;
}
