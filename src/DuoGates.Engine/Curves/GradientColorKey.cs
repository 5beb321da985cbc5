namespace DuoGates.Engine.Curves;

/// <summary>The colour of a <see cref="Gradient"/> at a time (its alpha is ignored: alpha has its own keys).</summary>
public readonly record struct GradientColorKey(float Time, Color Color);
