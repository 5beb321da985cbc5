namespace DuoGates.Engine.Physics;

/// <summary>
/// Two colliders overlapping, each with the registration it had; a collider that left and came back makes a
/// different pair, so its overlap is new.
/// </summary>
internal readonly record struct OverlapPair(Collider First, int FirstGeneration, Collider Second, int SecondGeneration);
