namespace Device.Plugins.AdvertisingId;

/// <summary>How the advertising-id plugin answers a request.</summary>
public enum AdvertisingIdMode
{
    /// <summary>With the id and the limit-ad-tracking flag.</summary>
    Answer,

    /// <summary>With an empty id and the error message, as when the platform's id provider is missing.</summary>
    Error,

    /// <summary>Never.</summary>
    Silent,
}
