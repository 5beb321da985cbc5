namespace DuoGates.Commands;

/// The level ends a picture can be timed from.
public static class ScreenshotUntil
{
    public const string Won = "won";
    public const string Failed = "failed";

    public static readonly string[] All = [Won, Failed];
}
