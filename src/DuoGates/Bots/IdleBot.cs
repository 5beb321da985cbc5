using DuoGates.Engine.Input;

namespace DuoGates.Bots;

/// Starts the level and never touches again: the gates alone decide.
public sealed class IdleBot : IBot
{
    public void BeforeFrame(ScriptedInput input)
    {
    }

    public void Release(ScriptedInput input)
    {
    }
}
