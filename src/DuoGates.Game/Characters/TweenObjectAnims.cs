using DuoGates.Engine.Tweens;

namespace DuoGates.Game.Characters;

/// The four tweens of one flight between characters. A flight to a platform is counted by an empty record.
public readonly struct TweenObjectAnims : IEquatable<TweenObjectAnims>
{
    public TweenObjectAnims(TweenHandle animX, TweenHandle animYp1, TweenHandle animYp2, TweenHandle animZ)
    {
        AnimX = animX;
        AnimYp1 = animYp1;
        AnimYp2 = animYp2;
        AnimZ = animZ;
    }

    public TweenHandle AnimX { get; }

    public TweenHandle AnimYp1 { get; }

    public TweenHandle AnimYp2 { get; }

    public TweenHandle AnimZ { get; }

    /// The x tween lasts the whole flight, so its end is the landing.
    public void SetOnComplete(Action? action)
    {
        if (action is not null)
        {
            AnimX.OnComplete(action);
        }
    }

    /// Stops the flight where it is; no landing follows.
    public void KillAllAnims()
    {
        AnimX.Kill();
        AnimYp1.Kill();
        AnimYp2.Kill();
        AnimZ.Kill();
    }

    public bool Equals(TweenObjectAnims other) =>
        AnimX == other.AnimX && AnimYp1 == other.AnimYp1 && AnimYp2 == other.AnimYp2 && AnimZ == other.AnimZ;

    public override bool Equals(object? obj) => obj is TweenObjectAnims other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(AnimX, AnimYp1, AnimYp2, AnimZ);

    public static bool operator ==(TweenObjectAnims left, TweenObjectAnims right) => left.Equals(right);

    public static bool operator !=(TweenObjectAnims left, TweenObjectAnims right) => !left.Equals(right);
}
