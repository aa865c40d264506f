namespace Tavrin.FilteredLogger;

/// <summary>Where a message was logged: the source file and line the compiler gave the logging call; Line 0 when unknown.</summary>
internal readonly record struct CallSite(string File, int Line);
