/*
 * Labels each message for the sinks; Log passes every level on unfiltered.
 */
namespace Dashfire.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
