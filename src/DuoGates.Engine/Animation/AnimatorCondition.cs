namespace DuoGates.Engine.Animation;

/// <summary>One test of a parameter (by id) that a transition needs.</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold = 0f);
