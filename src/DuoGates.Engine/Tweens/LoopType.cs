namespace DuoGates.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Every second cycle runs backwards along the same curve.</summary>
    Yoyo,
}
