namespace DuoGates.Play;

/// What one played level came to, as `simulate` prints it.
public sealed record LevelResult(int Level, bool Won, float Points, float Multiplier, int Reward, int Coins, int Score, long Frames);
