namespace DuoGates.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns a force into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one fixed step: force x step / mass.</summary>
    Force,

    /// <summary>A continuous acceleration over one fixed step, mass ignored: force x step.</summary>
    Acceleration,

    /// <summary>An instant push: force / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
