using System.Runtime.CompilerServices;

namespace DuoGates.Engine.Physics;

/// <summary>
/// Two colliders overlapping, each with the registration it had; a collider that left and came back makes a
/// different pair, so its overlap is new.
/// </summary>
internal readonly record struct OverlapPair(Collider First, int FirstGeneration, Collider Second, int SecondGeneration)
{
    /// <summary>
    /// Compares colliders by reference: a record's own equality goes through the runtime's default
    /// comparers, which are made (allocated) at their first use, the first overlap of the process.
    /// </summary>
    public static readonly IEqualityComparer<OverlapPair> ByIdentity = new IdentityComparer();

    private sealed class IdentityComparer : IEqualityComparer<OverlapPair>
    {
        public bool Equals(OverlapPair x, OverlapPair y) =>
            ReferenceEquals(x.First, y.First) && x.FirstGeneration == y.FirstGeneration
            && ReferenceEquals(x.Second, y.Second) && x.SecondGeneration == y.SecondGeneration;

        public int GetHashCode(OverlapPair pair) => HashCode.Combine(
            RuntimeHelpers.GetHashCode(pair.First), pair.FirstGeneration, RuntimeHelpers.GetHashCode(pair.Second), pair.SecondGeneration);
    }
}
