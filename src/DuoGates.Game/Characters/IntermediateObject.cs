using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Characters;

/// A flying block. Flights between characters are tweens; a throw at a platform flies here, frame by
/// frame, because the platform keeps moving while the ball is in the air. A throw flies as a ball with a
/// short trail of smaller balls behind it; every other flight is a plain block.
public sealed class IntermediateObject : Component
{
    // Distance (in the block's own units) between one trail ball and the next, behind the flight.
    internal const float TrailSpacing = 0.9f;

    /// What to do when the current throw lands.
    public Action? Action;

    /// The block's own mesh: a cube for a transfer, a sphere for a throw.
    [EditorField] public MeshRenderer body = null!;

    /// Smaller balls shown behind a throw, nearest first; hidden on every other flight.
    [EditorField] public List<Node> trail = [];

    /// Shows the block as a ball, its trail still folded in until the flight gives it a direction.
    public void ShowAsBall()
    {
        body.Mesh = PrimitiveMesh.Sphere;
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].LocalPosition = Vector3.Zero;
            trail[i].SetActive(true);
        }
    }

    public void ShowAsBlock()
    {
        body.Mesh = PrimitiveMesh.Cube;
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].SetActive(false);
        }
    }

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
            var path = target1.Position - start;
            Node.Position = start + (path * c);
            LayTrail(path, c);
            yield return Wait.NextFrame;
        }
    }

    // The trail lies back along the path, never behind the point it was thrown from.
    private void LayTrail(Vector3 path, float along)
    {
        var length = path.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var back = -path / length;
        var flown = length * along / MathF.Max(Node.LocalScale.X, 1e-4f);
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].LocalPosition = back * MathF.Min(TrailSpacing * (i + 1), flown);
        }
    }
}
