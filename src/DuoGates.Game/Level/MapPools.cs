namespace DuoGates.Game.Level;

/// The gate-row pools of a game: how many rows a level draws and the three pools they come from.
public sealed class MapPools
{
    public MapPools(int obstacleAmount, MapPool pool1, MapPool pool2, MapPool pool3)
    {
        ObstacleAmount = obstacleAmount;
        Pool1 = pool1;
        Pool2 = pool2;
        Pool3 = pool3;
    }

    /// Rows a level draws, 1 to this: a level is built at once, and each row is a pair of gates.
    public const int MaxObstacleAmount = 200;

    /// The amount on a gate, 0 to this (points). A bigger one grows sizes whose count-up and throws
    /// would outlast any player.
    public const int MaxGatePoints = 100;

    public int ObstacleAmount { get; }

    /// Common rows, drawn 61 times in 100.
    public MapPool Pool1 { get; }

    /// Harder rows, 20 in 100.
    public MapPool Pool2 { get; }

    /// Spicy rows, 19 in 100.
    public MapPool Pool3 { get; }
}
