namespace Bank.Collector;

/// <summary>How the impression collector answers an upload (tests choose; the program always accepts).</summary>
public enum CollectorAnswer
{
    /// <summary>200 with {"status":"ok"}, keeping the record.</summary>
    Accept,

    /// <summary>400, keeping nothing.</summary>
    Refuse,

    /// <summary>503, keeping nothing.</summary>
    Unavailable,

    /// <summary>Never answers (until the collector stops).</summary>
    Hang,
}
