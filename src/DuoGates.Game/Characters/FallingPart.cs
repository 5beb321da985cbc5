using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;

namespace DuoGates.Game.Characters;

/// A part a blade knocked off a runner: it flies back and up, spinning, falls through the road and out of
/// sight, and after `Lifetime` goes inactive, so its character drops it again at the next blade.
public sealed class FallingPart : Component
{
    /// Long past the moment it leaves the picture (behind the camera and under the road).
    public const float Lifetime = 3f;

    private Rigidbody _body = null!;
    private float _age = Lifetime;

    public bool Falling => _age < Lifetime;

    /// Knocks the part off from this pose with this push and spin, from rest.
    public void Drop(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 force, Vector3 torque)
    {
        Node.Position = position;
        Node.Rotation = rotation;
        Node.LocalScale = scale;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.AddForce(force, ForceMode.Force);
        _body.AddTorque(torque, ForceMode.Force);
        _age = 0f;
        Node.SetActive(true);
    }

    protected override void OnCreate() =>
        _body = Node.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"falling part '{Node.Name}' carries no Rigidbody");

    protected override void OnUpdate()
    {
        _age += Platform.Time.DeltaTime;
        if (_age >= Lifetime)
        {
            Node.SetActive(false);
        }
    }
}
