using System.Numerics;

namespace DuoGates.Engine.Physics;

/// <summary>
/// A body moved by the physics phase (phase 4): gravity, then velocity, then angular velocity. Forces and
/// torques change the velocities once, at the call; there are no solid contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The step a continuous force is spread over, as in engines with a fixed physics rate.</summary>
    public const float FixedStep = 1f / 50f;

    [EditorField]
    private float _mass = 1f;

    [EditorField]
    private bool _useGravity = true;

    [EditorField]
    private Vector3 _velocity;

    [EditorField]
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>World-space angular velocity in degrees per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _velocity += Change(force, mode);

    /// <summary>A torque in the usual radian units, applied to a body of unit inertia per mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        _angularVelocity += Change(torque, mode) * MathUtil.Rad2Deg;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (_useGravity)
        {
            _velocity += gravity * dt;
        }

        var node = Node;
        if (_velocity != Vector3.Zero)
        {
            node.Position += _velocity * dt;
        }

        float degrees = _angularVelocity.Length() * dt;
        if (degrees > 0f)
        {
            var axis = Vector3.Normalize(_angularVelocity);
            var turn = Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
            node.Rotation = Quaternion.Normalize(Quaternion.Concatenate(node.Rotation, turn));
        }
    }

    protected override void OnEnable() => Node.World.Physics.Register(this);

    protected override void OnDisable() => Node.World.Physics.Unregister(this);

    private Vector3 Change(Vector3 amount, ForceMode mode) => mode switch
    {
        ForceMode.Force => amount * FixedStep / _mass,
        ForceMode.Acceleration => amount * FixedStep,
        ForceMode.Impulse => amount / _mass,
        ForceMode.VelocityChange => amount,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode"),
    };
}
