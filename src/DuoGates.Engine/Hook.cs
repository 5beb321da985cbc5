/*
 * Selects the method Component.RunHook calls; member names label its error reports.
 */
namespace DuoGates.Engine;

internal enum Hook
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    Disable,
    Destroy,
}
