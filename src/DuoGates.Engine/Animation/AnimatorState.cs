namespace DuoGates.Engine.Animation;

/// <summary>A named state playing a clip; its speed is multiplied by a float parameter when one is named.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, int speedParameter = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
        SpeedParameter = speedParameter;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>The id of the float parameter that multiplies this state's speed, or 0 for none.</summary>
    public int SpeedParameter { get; }
}
