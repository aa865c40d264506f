/*
 * Defines severities as combinable bits; Warning with Error gives 6.
 */
namespace Tavrin.FilteredLogger;

[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
