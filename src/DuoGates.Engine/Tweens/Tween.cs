/*
 * Holds the state of one animation and converts between its value's own type and a common
 * four-float form, while TweenEngine decides when that happens. The engine fills in the kind, end
 * value and duration, plus the delegates or target that the kind needs, then calls ReadStart once
 * any delay is over. WriteEased moves the value as time passes, and Write sets an exact value at
 * the end. Read and Write both switch on Kind and must agree on how each kind is laid out in the
 * vector.
 */
using System.Numerics;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tweens;

/// <summary>
/// One pooled tween. Values of every kind are kept as a Vector4 (a float in x, a vector in xyz, a colour in
/// rgba, a quaternion in xyzw) so node-bound tweens need no delegate at all.
/// </summary>
internal sealed class Tween
{
    public readonly TweenEngine Owner;
    /// <summary>
    /// Raised by TweenEngine.End and left alone by Reset, so handles from an earlier use no longer
    /// match. The engine also compares it around callbacks to notice a tween that was killed inside
    /// one.
    /// </summary>
    public int Version;
    /// <summary>
    /// An ended tween stays in the engine's list with this false until the list is compacted.
    /// </summary>
    public bool Alive;
    public bool Started;
    /// <summary>
    /// Set before the final write, so a Complete call from the setter or update callback returns
    /// instead of finishing twice.
    /// </summary>
    public bool Finishing;
    public TweenKind Kind;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<Vector3>? VectorGetter;
    public Action<Vector3>? VectorSetter;
    public Func<Color>? ColorGetter;
    public Action<Color>? ColorSetter;
    public Func<Quaternion>? QuaternionGetter;
    public Action<Quaternion>? QuaternionSetter;
    /// <summary>
    /// Also set for UI kinds, to the component's node, so destroying that node ends the tween.
    /// </summary>
    public Node? Target;
    public Component? UITarget;
    public Vector4 StartValue;
    public Vector4 EndValue;
    public float Duration;
    /// <summary>
    /// A step that overshoots the delay passes the rest on as movement: 0.1 left and a step of 0.25
    /// moves the tween by 0.15.
    /// </summary>
    public float DelayLeft;
    public float CycleTime;
    /// <summary>
    /// Counts finished cycles, but for endless tweens only flips between 0 and 1, enough to tell
    /// yoyo direction without overflowing.
    /// </summary>
    public int Cycle;
    /// <summary>
    /// At least 1, or negative for endless; SetLoops turns 0 into 1.
    /// </summary>
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public Action? Completed;
    public Action? Updated;

    public Tween(TweenEngine owner)
    {
        Owner = owner;
        Reset();
    }

    public bool LoopsForever => Loops < 0;

    /// <summary>The value the tween ends on: the start after an even number of yoyo cycles, else the end.</summary>
    public Vector4 FinalValue => LoopType == LoopType.Yoyo && Loops % 2 == 0 ? StartValue : EndValue;

    /// <summary>
    /// Gives new and reused tweens the same defaults and drops delegates and targets, so a pooled
    /// tween keeps none of them reachable. Run it only on a tween that has left the active list.
    /// </summary>
    public void Reset()
    {
        Alive = false;
        Started = false;
        Finishing = false;
        Kind = TweenKind.Float;
        FloatGetter = null;
        FloatSetter = null;
        VectorGetter = null;
        VectorSetter = null;
        ColorGetter = null;
        ColorSetter = null;
        QuaternionGetter = null;
        QuaternionSetter = null;
        Target = null;
        UITarget = null;
        StartValue = default;
        EndValue = default;
        Duration = 0;
        DelayLeft = 0;
        CycleTime = 0;
        Cycle = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Completed = null;
        Updated = null;
    }

    /// <summary>
    /// Started is set only after the read succeeds; from then on SetDelay has no effect.
    /// </summary>
    public void ReadStart()
    {
        StartValue = Read();
        Started = true;
    }

    /// <summary>
    /// Writes start + (end - start) * eased. Rotations clamp the eased value and slerp, which takes the
    /// shortest way.
    /// </summary>
    public void WriteEased(float eased)
    {
        if (Kind is TweenKind.Quaternion or TweenKind.NodeRotation)
        {
            // Easing may go outside 0..1; the clamp holds a rotation at its ends instead of
            // turning past them.
            var q = Quaternion.Slerp(ToQuaternion(StartValue), ToQuaternion(EndValue), Math.Clamp(eased, 0f, 1f));
            Write(new Vector4(q.X, q.Y, q.Z, q.W));
            return;
        }

        // Unclamped, so overshoot shows: from 2 to 10, an eased 0.25 gives 4 and 1.1 gives 10.8.
        Write(StartValue + ((EndValue - StartValue) * eased));
    }

    public void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter!(v.X);
                break;
            case TweenKind.Vector3:
                VectorSetter!(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ColorSetter!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Quaternion:
                // Final values arrive here without passing through Slerp, so a caller's end
                // rotation may not have unit length yet.
                QuaternionSetter!(Quaternion.Normalize(ToQuaternion(v)));
                break;
            case TweenKind.NodePosition:
                Target!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.NodePositionX:
                {
                    // Position is read again at each write, so tweens on different axes can run
                    // together without undoing each other.
                    var p = Target!.Position;
                    Target.Position = new Vector3(v.X, p.Y, p.Z);
                    break;
                }

            case TweenKind.NodePositionY:
                {
                    var p = Target!.Position;
                    // Single-axis kinds carry their number in x, whichever axis they drive.
                    Target.Position = new Vector3(p.X, v.X, p.Z);
                    break;
                }

            case TweenKind.NodePositionZ:
                {
                    var p = Target!.Position;
                    Target.Position = new Vector3(p.X, p.Y, v.X);
                    break;
                }

            case TweenKind.NodeLocalPosition:
                Target!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.NodeLocalScale:
                Target!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.NodeRotation:
                Target!.Rotation = Quaternion.Normalize(ToQuaternion(v));
                break;
            case TweenKind.ImageColor:
                ((UIImage)UITarget!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.ImageAlpha:
                {
                    var image = (UIImage)UITarget!;
                    // Only alpha is replaced; colour changes made elsewhere during the fade
                    // survive.
                    image.Color = image.Color.WithAlpha(v.X);
                    break;
                }

            case TweenKind.TextAlpha:
                {
                    var text = (UIText)UITarget!;
                    text.Color = text.Color.WithAlpha(v.X);
                    break;
                }

            default:
                // A new TweenKind needs a case both here and in Read.
                throw new InvalidOperationException("unknown tween kind " + Kind);
        }
    }

    /// <summary>
    /// Unused components are zero at both start and end, so interpolation leaves them zero.
    /// </summary>
    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                return new Vector4(FloatGetter!(), 0, 0, 0);
            case TweenKind.Vector3:
                return new Vector4(VectorGetter!(), 0);
            case TweenKind.Color:
                return FromColor(ColorGetter!());
            case TweenKind.Quaternion:
                return FromQuaternion(QuaternionGetter!());
            case TweenKind.NodePosition:
                return new Vector4(Target!.Position, 0);
            case TweenKind.NodePositionX:
                return new Vector4(Target!.Position.X, 0, 0, 0);
            case TweenKind.NodePositionY:
                return new Vector4(Target!.Position.Y, 0, 0, 0);
            case TweenKind.NodePositionZ:
                return new Vector4(Target!.Position.Z, 0, 0, 0);
            case TweenKind.NodeLocalPosition:
                return new Vector4(Target!.LocalPosition, 0);
            case TweenKind.NodeLocalScale:
                return new Vector4(Target!.LocalScale, 0);
            case TweenKind.NodeRotation:
                return FromQuaternion(Target!.Rotation);
            case TweenKind.ImageColor:
                return FromColor(((UIImage)UITarget!).Color);
            case TweenKind.ImageAlpha:
                return new Vector4(((UIImage)UITarget!).Color.A, 0, 0, 0);
            case TweenKind.TextAlpha:
                return new Vector4(((UIText)UITarget!).Color.A, 0, 0, 0);
            default:
                throw new InvalidOperationException("unknown tween kind " + Kind);
        }
    }

    public static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
