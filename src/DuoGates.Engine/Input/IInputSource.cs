namespace DuoGates.Engine.Input;

/// <summary>Fills one frame of input. Called by the world in phase 2 of every frame.</summary>
public interface IInputSource
{
    /// <summary>The frame comes with last frame's pointer values and no touches; set what changed.</summary>
    void Sample(InputFrame frame);
}
