namespace DuoGates.Engine.Animation;

/// <summary>At that time of a clip (seconds), call the public parameterless method of that name.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
