namespace DuoGates.Commands;

public static class ExitCodes
{
    public const int Ok = 0;

    /// Something went wrong while playing (a level that never ended, a window that failed).
    public const int Failed = 1;

    /// Bad arguments or bad assets: nothing was played and nothing was written.
    public const int BadArguments = 2;

    /// Stopped by Ctrl+C (SIGINT) or SIGTERM before the work was done, as a shell reports an interrupt.
    public const int Interrupted = 130;
}
