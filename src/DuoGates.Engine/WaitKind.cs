/*
 * Selects when a yielded Wait resumes.
 */
namespace DuoGates.Engine;

internal enum WaitKind
{
    /// <summary>
    /// Must stay zero: Wait.NextFrame returns default.
    /// </summary>
    NextFrame,
    Seconds,
    EndOfFrame,
    Task,
}
