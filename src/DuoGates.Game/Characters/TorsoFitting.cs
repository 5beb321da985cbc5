using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Game.Characters;

/// Fits a torso cylinder between the lower and the upper body by the z scale of the cylinder's base node:
/// it lands where stepping <see cref="Step"/> at a time would stop, but works out the number of steps
/// instead of taking them one by one. A value type over the four nodes, so fitting every frame allocates nothing.
internal readonly record struct TorsoFitting(Node LowerBody, Node UpperBody, Node CylinderLower, Node CylinderUp)
{
    /// One step of z scale.
    public const float Step = 0.00001f;

    // Bound on single steps per frame, for a layout in which the torso length does not follow the z scale.
    private const int MaxSteps = 4096;

    // The slope of length over z scale is measured over this many steps.
    private const int ProbeSteps = 100;

    // The jump stops this many steps, and this fraction of them, short of the worked-out count, so the
    // last single steps still arrive from the side the walk starts on.
    private const float StepsLeftToWalk = 3f;
    private const float FractionLeftToWalk = 0.001f;

    private float Span => Vector3.Distance(LowerBody.Position, UpperBody.Position);

    private float Length => Vector3.Distance(CylinderLower.Position, CylinderUp.Position);

    /// Fits the length to within <paramref name="tolerance"/> of the span (world units); within it already, nothing changes.
    public void Fit(float tolerance)
    {
        var span = Span;
        var length = Length;
        if (MathF.Abs(length - span) <= tolerance)
        {
            return;
        }

        var scale = CylinderLower.LocalScale;
        var direction = length < span ? 1f : -1f;

        // Along the chain the cylinder's length is linear in its z scale: measure the gain of a probe, jump.
        CylinderLower.LocalScale = scale with { Z = scale.Z + (direction * ProbeSteps * Step) };
        var perStep = (Length - length) * direction / ProbeSteps;
        CylinderLower.LocalScale = scale;
        if (perStep > 0f)
        {
            var steps = MathF.Ceiling((MathF.Abs(length - span) - tolerance) / perStep);
            var jump = steps - StepsLeftToWalk - MathF.Ceiling(steps * FractionLeftToWalk);
            if (jump > 0f)
            {
                CylinderLower.LocalScale = scale with { Z = scale.Z + (direction * jump * Step) };
            }
        }

        for (var i = 0; i < MaxSteps; i++)
        {
            span = Span;
            length = Length;
            if (MathF.Abs(length - span) <= tolerance)
            {
                return;
            }

            scale = CylinderLower.LocalScale;
            scale.Z += length < span ? Step : -Step;
            CylinderLower.LocalScale = scale;
        }
    }
}
