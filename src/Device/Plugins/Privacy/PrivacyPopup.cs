namespace Device.Plugins.Privacy;

/// <summary>
/// One privacy-policy and terms-of-service popup as the plugin was asked to show it. It has no refusal: it stays
/// open until the user accepts; a cancel only shows <see cref="CancelMessage"/>. Any thread.
/// </summary>
public sealed class PrivacyPopup
{
    private readonly Action<PrivacyPopup, TimeSpan> close;
    private readonly TimeSpan replyDelay;
    private int open = 1;
    private int cancelAttempts;

    internal PrivacyPopup(string[] texts, bool pausesEngine, TimeSpan replyDelay, Action<PrivacyPopup, TimeSpan> close)
    {
        Title = texts[0];
        Description = texts[1];
        TermsOfServiceButtonLabel = texts[2];
        PrivacyPolicyButtonLabel = texts[3];
        AcknowledgeButtonLabel = texts[4];
        TermsOfServiceUrl = texts[5];
        PrivacyPolicyUrl = texts[6];
        CancelMessage = texts[7];
        PausesEngine = pausesEngine;
        this.replyDelay = replyDelay;
        this.close = close;
    }

    public string Title { get; }
    public string Description { get; }
    public string TermsOfServiceButtonLabel { get; }
    public string PrivacyPolicyButtonLabel { get; }
    public string AcknowledgeButtonLabel { get; }
    public string TermsOfServiceUrl { get; }
    public string PrivacyPolicyUrl { get; }
    public string CancelMessage { get; }

    /// <summary>Whether the engine is to be paused while this popup shows (the last configuration call's value).</summary>
    public bool PausesEngine { get; }

    public bool IsOpen => Volatile.Read(ref open) != 0;

    /// <summary>How often the user tried to leave without accepting.</summary>
    public int CancelAttempts => Volatile.Read(ref cancelAttempts);

    /// <summary>Raised on the plugin's thread when the popup has closed, once the plugin's answer has gone out.</summary>
    public event Action<PrivacyPopup>? Closed;

    /// <summary>The user accepted: the popup closes and the plugin answers, after the reply delay.</summary>
    public void Accept() => AcceptAfter(replyDelay);

    /// <summary>Accepts after <paramref name="delay"/> of the plugin clock (a simulated user's reading time).</summary>
    public void AcceptAfter(TimeSpan delay) => close(this, delay);

    /// <summary>The user tried to leave; the popup stays open and shows its cancel message.</summary>
    public void Cancel()
    {
        if (IsOpen)
            Interlocked.Increment(ref cancelAttempts);
    }

    internal bool TryClose() => Interlocked.Exchange(ref open, 0) != 0;

    internal void RaiseClosed() => Closed?.Invoke(this);
}
