using DuoGates.Engine;

namespace DuoGates.Game.Characters;

/// A flying block. Flights between characters are tweens; a throw at a platform flies here, frame by
/// frame, because the platform keeps moving while the ball is in the air.
public sealed class IntermediateObject : Component
{
    /// What to do when the current throw lands.
    public Action? Action;

    /// A straight, even flight towards where the target is in each frame; it lands one step after arriving.
    public IEnumerator<Wait> MoveToPosition(Node target1, float timeToMove)
    {
        var start = Node.Position;
        var t = 0f;
        while (true)
        {
            if (!(t < timeToMove))
            {
                Action?.Invoke();
                yield break;
            }

            t += Platform.Time.DeltaTime;
            var c = Math.Clamp(t / timeToMove, 0f, 1f);
            Node.Position = start + ((target1.Position - start) * c);
            yield return Wait.NextFrame;
        }
    }
}
