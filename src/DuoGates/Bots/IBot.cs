using DuoGates.Engine.Input;

namespace DuoGates.Bots;

/// A player that acts through the same pointer input a person uses. Called once before every frame
/// while a level is being played (after the start, until the level is won or lost).
public interface IBot
{
    void BeforeFrame(ScriptedInput input);

    /// Lets go of the pointer, e.g. when a level ends.
    void Release(ScriptedInput input);
}
