/*
 * Offers static logging calls at three severities, each of which hands its message, text builder
 * or packed format arguments to one of three private Write overloads, chosen by the static type of
 * the argument. Write then asks Direct whether the current thread is busy creating the logger: if
 * so, the text goes unfiltered to the engine's console, otherwise to the shared logger, which
 * filters it. The Logger property creates that logger under a lock and afterwards reads it without
 * one. The configuration and CanDisplayLog members forward to the same instance, so calling them
 * can also create it.
 */
using System.Runtime.CompilerServices;
using Kestle;
using Tavrin.Diagnostics;

namespace Tavrin.FilteredLogger;

/// <summary>
/// The framework's logging facade. Every call forwards to one process-wide <see cref="FilteredLogger.Logger"/>,
/// created on first use. Text builders and format arguments are only turned into text when some output
/// accepts the message. Any thread may log.
/// </summary>
public static class Log
{
    /// <summary>
    /// Guards creation and replacement of the logger. Direct also uses its ownership to recognise
    /// the creating thread, so nothing unrelated should lock on it.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Null until first use and again after SetLogger(null). It is read outside the lock, hence the
    /// Volatile calls around each access there.
    /// </summary>
    private static Logger? logger;
    /// <summary>
    /// Written only while the gate is held. A stale read on another thread does no harm in Direct,
    /// because that thread does not own the gate and gets false either way.
    /// </summary>
    private static bool isBeingConstructed;

    /// <summary>The logger, created on first use with the configuration loaders of the application.</summary>
    public static Logger Logger
    {
        // Double-checked creation: the usual path is one volatile read, and the lock is taken only
        // while no logger is set.
        get
        {
            // Copied to a local so that the null test and the return use the same instance even if
            // SetLogger runs in between.
            var current = Volatile.Read(ref logger);
            if (current is not null)
                return current;
            // Threads that arrive during creation wait here and then receive the finished logger,
            // so their messages are delayed and not lost.
            lock (gate)
            {
                // Checked again because another thread may have created the logger while this one
                // waited for the gate.
                if (logger is null)
                {
                    // Must be set before the constructor runs. The lock is re-entrant, so a
                    // message logged by the constructor on this thread would otherwise get past
                    // the gate, find the field still null and start creating a second logger,
                    // without end.
                    isBeingConstructed = true;
                    try
                    {
                        // The field is assigned only after the constructor returns, so no other
                        // thread can see a half-configured logger.
                        Volatile.Write(ref logger, new Logger());
                    }
                    finally
                    {
                        // Cleared even when the constructor throws. The field then stays null, the
                        // exception reaches whoever logged, and the next use tries again.
                        isBeingConstructed = false;
                    }
                }
                // Returned inside the lock, where SetLogger cannot set the field back to null
                // between the check and the return.
                return logger;
            }
        }
    }

    /// <summary>
    /// Only looks at the field, so unlike the members that go through Logger it does not cause
    /// creation.
    /// </summary>
    public static bool IsCreated => Volatile.Read(ref logger) is not null;

    /// <summary>True while the logger is being created; messages then go straight to the engine's console.</summary>
    public static bool IsBeingConstructed => isBeingConstructed;

    /// <summary>
    /// The value lives in the logger instance, so replacing the logger drops a value set here. A
    /// configuration change reported by a loader also overwrites it.
    /// </summary>
    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    /// <summary>Replaces the process-wide logger (null: create it again on next use). For tests and hosts.</summary>
    public static void SetLogger(Logger? replacement)
    {
        // Takes the gate so that a replacement waits for a creation under way on another thread
        // and is not overwritten by its result.
        lock (gate)
            Volatile.Write(ref logger, replacement);
    }

    /// <summary>
    /// The configuration belongs to the current logger only; after SetLogger it has to be added
    /// again to the new one.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    /// <summary>
    /// Matched by reference, so pass the same object that was added. An unknown one is ignored.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    /// <summary>
    /// Asks with priority 0 about the default output configuration alone. Use it to skip costly
    /// preparation that a text builder cannot defer.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => Logger.CanDisplayLog(severity);

    /// <summary>
    /// A rule passes priorities equal to or above its minimum: with a minimum of 2, priority 2 is
    /// shown and priority 1 is not.
    /// </summary>
    public static bool CanDisplayLog(uint priority, Severity severity) => Logger.CanDisplayLog(priority, severity);

    /// <summary>
    /// Tests the given configuration instead of the default one, with the lowest priority, 0, so
    /// any matching rule with a minimum above 0 answers false.
    /// </summary>
    public static bool CanDisplayLog(OutputConfiguration configuration, Severity severity) => Logger.CanDisplayLog(configuration, 0, severity);

    /// <summary>
    /// Lets the caller test one entry of the logger's OutputConfigurations, since each has its own
    /// severity filter and rules.
    /// </summary>
    public static bool CanDisplayLog(OutputConfiguration configuration, uint priority, Severity severity) =>
        Logger.CanDisplayLog(configuration, priority, severity);

    // Info

    /// <remarks>The call site's file and line (given by the compiler) key the category the logger found there first.</remarks>
    public static void Info(object? message, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Write(Severity.Info, 0, message, null, new CallSite(callerFile, callerLine));

    /// <summary>
    /// Carries no call site, as is true of each overload below. A constant such as 2 converts to
    /// uint by itself, but an int variable needs a cast.
    /// </summary>
    public static void Info(object? message, uint priority) => Write(Severity.Info, priority, message, null);

    /// <summary>
    /// The context object is passed through untouched to the outputs that accept the message.
    /// </summary>
    public static void Info(object? message, EngineObject? context) => Write(Severity.Info, 0, message, context);

    public static void Info(object? message, uint priority, EngineObject? context) => Write(Severity.Info, priority, message, context);

    /// <summary>
    /// The builder runs on the calling thread, at most once however many outputs accept the
    /// message. A delegate held in a variable of type object binds to the object overload instead
    /// and is logged as an object, not invoked.
    /// </summary>
    public static void Info(Func<string> textBuilder) => Write(Severity.Info, 0, textBuilder, null);

    public static void Info(Func<string> textBuilder, uint priority) => Write(Severity.Info, priority, textBuilder, null);

    public static void Info(Func<string> textBuilder, EngineObject? context) => Write(Severity.Info, 0, textBuilder, context);

    public static void Info(Func<string> textBuilder, uint priority, EngineObject? context) => Write(Severity.Info, priority, textBuilder, context);

    /// <summary>
    /// One to three arguments are stored in fields of the MessageArgs struct, so a message that
    /// gets filtered out costs no argument array.
    /// </summary>
    public static void InfoFormat(string format, object? arg1) => Write(Severity.Info, 0, new MessageArgs(format, arg1), null);

    public static void InfoFormat(string format, object? arg1, object? arg2) => Write(Severity.Info, 0, new MessageArgs(format, arg1, arg2), null);

    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Info, 0, new MessageArgs(format, arg1, arg2, arg3), null);

    /// <summary>
    /// Taken for four or more arguments, for none, or for a ready-made array, whose elements then
    /// become the arguments. Even without arguments the text is a composite format, so literal
    /// braces must be doubled.
    /// </summary>
    public static void InfoFormat(string format, params object?[] args) => Write(Severity.Info, 0, new MessageArgs(format, args), null);

    /// <summary>
    /// Priority stands before the format because after it the number would be taken as one more
    /// format argument.
    /// </summary>
    public static void InfoFormat(uint priority, string format, object? arg1) => Write(Severity.Info, priority, new MessageArgs(format, arg1), null);

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) => Write(Severity.Info, priority, new MessageArgs(format, arg1, arg2), null);

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Info, priority, new MessageArgs(format, arg1, arg2, arg3), null);

    public static void InfoFormat(uint priority, string format, params object?[] args) => Write(Severity.Info, priority, new MessageArgs(format, args), null);

    /// <summary>
    /// The context comes first for the same reason: placed after the format, it would be bound as
    /// an argument and never reach the output as context.
    /// </summary>
    public static void InfoFormat(EngineObject? context, string format, object? arg1) => Write(Severity.Info, 0, new MessageArgs(format, arg1), context);

    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2) => Write(Severity.Info, 0, new MessageArgs(format, arg1, arg2), context);

    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Info, 0, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void InfoFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Info, 0, new MessageArgs(format, args), context);

    /// <summary>
    /// With both extras the order is context, priority, format; the differing types of the leading
    /// parameters keep the overloads apart.
    /// </summary>
    public static void InfoFormat(EngineObject? context, uint priority, string format, object? arg1) => Write(Severity.Info, priority, new MessageArgs(format, arg1), context);

    public static void InfoFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2) => Write(Severity.Info, priority, new MessageArgs(format, arg1, arg2), context);

    public static void InfoFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Info, priority, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void InfoFormat(EngineObject? context, uint priority, string format, params object?[] args) => Write(Severity.Info, priority, new MessageArgs(format, args), context);

    // Warning

    public static void Warning(object? message) => Write(Severity.Warning, 0, message, null);

    /// <summary>
    /// Warnings have the same overloads as Info, except that none records the call site, so a
    /// category needed by a rule is looked up without one.
    /// </summary>
    public static void Warning(object? message, uint priority) => Write(Severity.Warning, priority, message, null);

    public static void Warning(object? message, EngineObject? context) => Write(Severity.Warning, 0, message, context);

    public static void Warning(object? message, uint priority, EngineObject? context) => Write(Severity.Warning, priority, message, context);

    /// <summary>
    /// Worth using when the text is costly to build: if the outputs filter warnings out, the
    /// delegate is not called.
    /// </summary>
    public static void Warning(Func<string> textBuilder) => Write(Severity.Warning, 0, textBuilder, null);

    public static void Warning(Func<string> textBuilder, uint priority) => Write(Severity.Warning, priority, textBuilder, null);

    public static void Warning(Func<string> textBuilder, EngineObject? context) => Write(Severity.Warning, 0, textBuilder, context);

    public static void Warning(Func<string> textBuilder, uint priority, EngineObject? context) => Write(Severity.Warning, priority, textBuilder, context);

    /// <summary>
    /// Priority 0 here means that a matching category rule with any higher minimum drops the
    /// warning.
    /// </summary>
    public static void WarningFormat(string format, object? arg1) => Write(Severity.Warning, 0, new MessageArgs(format, arg1), null);

    public static void WarningFormat(string format, object? arg1, object? arg2) => Write(Severity.Warning, 0, new MessageArgs(format, arg1, arg2), null);

    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Warning, 0, new MessageArgs(format, arg1, arg2, arg3), null);

    public static void WarningFormat(string format, params object?[] args) => Write(Severity.Warning, 0, new MessageArgs(format, args), null);

    /// <summary>
    /// For example, WarningFormat(3, "Slow: {0} ms", t) passes a rule whose minimum is 3 and fails
    /// one whose minimum is 4.
    /// </summary>
    public static void WarningFormat(uint priority, string format, object? arg1) => Write(Severity.Warning, priority, new MessageArgs(format, arg1), null);

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) => Write(Severity.Warning, priority, new MessageArgs(format, arg1, arg2), null);

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Warning, priority, new MessageArgs(format, arg1, arg2, arg3), null);

    public static void WarningFormat(uint priority, string format, params object?[] args) => Write(Severity.Warning, priority, new MessageArgs(format, args), null);

    public static void WarningFormat(EngineObject? context, string format, object? arg1) => Write(Severity.Warning, 0, new MessageArgs(format, arg1), context);

    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2) => Write(Severity.Warning, 0, new MessageArgs(format, arg1, arg2), context);

    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Warning, 0, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void WarningFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Warning, 0, new MessageArgs(format, args), context);

    public static void WarningFormat(EngineObject? context, uint priority, string format, object? arg1) => Write(Severity.Warning, priority, new MessageArgs(format, arg1), context);

    public static void WarningFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2) => Write(Severity.Warning, priority, new MessageArgs(format, arg1, arg2), context);

    public static void WarningFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Warning, priority, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void WarningFormat(EngineObject? context, uint priority, string format, params object?[] args) => Write(Severity.Warning, priority, new MessageArgs(format, args), context);

    // Error

    public static void Error(object? message) => Write(Severity.Error, 0, message, null);

    /// <summary>
    /// Errors are filtered like the other severities: a high severity does not make up for a
    /// priority below a rule's minimum.
    /// </summary>
    public static void Error(object? message, uint priority) => Write(Severity.Error, priority, message, null);

    public static void Error(object? message, EngineObject? context) => Write(Severity.Error, 0, message, context);

    public static void Error(object? message, uint priority, EngineObject? context) => Write(Severity.Error, priority, message, context);

    /// <summary>
    /// An exception thrown by the builder reaches the code that logs, but only when the builder is
    /// run.
    /// </summary>
    public static void Error(Func<string> textBuilder) => Write(Severity.Error, 0, textBuilder, null);

    public static void Error(Func<string> textBuilder, uint priority) => Write(Severity.Error, priority, textBuilder, null);

    public static void Error(Func<string> textBuilder, EngineObject? context) => Write(Severity.Error, 0, textBuilder, context);

    public static void Error(Func<string> textBuilder, uint priority, EngineObject? context) => Write(Severity.Error, priority, textBuilder, context);

    /// <summary>
    /// Arguments are turned into text during this call, not later, so objects changed afterwards do
    /// not alter the logged line.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1) => Write(Severity.Error, 0, new MessageArgs(format, arg1), null);

    public static void ErrorFormat(string format, object? arg1, object? arg2) => Write(Severity.Error, 0, new MessageArgs(format, arg1, arg2), null);

    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Error, 0, new MessageArgs(format, arg1, arg2, arg3), null);

    public static void ErrorFormat(string format, params object?[] args) => Write(Severity.Error, 0, new MessageArgs(format, args), null);

    public static void ErrorFormat(uint priority, string format, object? arg1) => Write(Severity.Error, priority, new MessageArgs(format, arg1), null);

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) => Write(Severity.Error, priority, new MessageArgs(format, arg1, arg2), null);

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Error, priority, new MessageArgs(format, arg1, arg2, arg3), null);

    /// <summary>
    /// The array is kept by reference and read while formatting, which happens before the call
    /// returns.
    /// </summary>
    public static void ErrorFormat(uint priority, string format, params object?[] args) => Write(Severity.Error, priority, new MessageArgs(format, args), null);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1) => Write(Severity.Error, 0, new MessageArgs(format, arg1), context);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2) => Write(Severity.Error, 0, new MessageArgs(format, arg1, arg2), context);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Error, 0, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void ErrorFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Error, 0, new MessageArgs(format, args), context);

    public static void ErrorFormat(EngineObject? context, uint priority, string format, object? arg1) => Write(Severity.Error, priority, new MessageArgs(format, arg1), context);

    public static void ErrorFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2) => Write(Severity.Error, priority, new MessageArgs(format, arg1, arg2), context);

    public static void ErrorFormat(EngineObject? context, uint priority, string format, object? arg1, object? arg2, object? arg3) => Write(Severity.Error, priority, new MessageArgs(format, arg1, arg2, arg3), context);

    public static void ErrorFormat(EngineObject? context, uint priority, string format, params object?[] args) => Write(Severity.Error, priority, new MessageArgs(format, args), context);

    /// <summary>
    /// Target of the plain object overloads. Null is replaced here only for the direct path, as the
    /// logger does the same when it builds the message. The default call site serves callers that
    /// have none.
    /// </summary>
    private static void Write(Severity severity, uint priority, object? message, EngineObject? context, CallSite site = default)
    {
        // True only on the thread inside the constructor. Others fall through to the Logger
        // property and wait there for the finished instance.
        if (Direct(severity))
            WriteDirect(severity, message ?? "null", context);
        else
            Logger.Write(severity, priority, message, context, site);
    }

    /// <summary>
    /// The direct path invokes the builder at once, since there is no filter yet that could make
    /// the text unnecessary.
    /// </summary>
    private static void Write(Severity severity, uint priority, Func<string> textBuilder, EngineObject? context)
    {
        if (Direct(severity))
            WriteDirect(severity, textBuilder(), context);
        else
            Logger.Write(severity, priority, textBuilder, context);
    }

    /// <summary>
    /// Taken by reference to avoid copying the struct, whose fields hold the format and up to three
    /// arguments.
    /// </summary>
    private static void Write(Severity severity, uint priority, in MessageArgs args, EngineObject? context)
    {
        if (Direct(severity))
            WriteDirect(severity, args.Format(), context);
        else
            Logger.Write(severity, priority, args, context);
    }

    // While the logger is being created (it reads the configuration, which logs), write straight to the console.
    private static bool Direct(Severity severity) => isBeingConstructed && Monitor.IsEntered(gate);

    /// <summary>
    /// Applies no severity filter, category rule or priority, because the configuration that
    /// defines them is still being read.
    /// </summary>
    private static void WriteDirect(Severity severity, object message, EngineObject? context)
    {
        // Any severity other than error and warning is written as information, so nothing logged
        // during creation is dropped.
        switch (severity)
        {
            case Severity.Error:
                EngineConsole.Error(message, context);
                break;
            case Severity.Warning:
                EngineConsole.Warning(message, context);
                break;
            default:
                EngineConsole.Info(message, context);
                break;
        }
    }
}
