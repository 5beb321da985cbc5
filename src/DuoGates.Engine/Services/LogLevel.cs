/*
 * Tags each captured log line as information or warning.
 */
namespace DuoGates.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
}
