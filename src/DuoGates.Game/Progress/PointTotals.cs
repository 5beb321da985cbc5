namespace DuoGates.Game.Progress;

/// Arithmetic shared by the stored totals (coins and score).
public static class PointTotals
{
    /// a + b, stopped at the 32-bit bounds instead of wrapping round, so a huge reward can never turn a
    /// rich player's total negative.
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
