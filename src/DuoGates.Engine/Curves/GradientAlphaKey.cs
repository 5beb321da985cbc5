namespace DuoGates.Engine.Curves;

/// <summary>The alpha of a <see cref="Gradient"/> at a time.</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);
