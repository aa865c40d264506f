/// <summary>The running app's version text, which the remote review-mode and tester switches compare with.</summary>
public static class AppVersion
{
    public const string Default = "1.0.0";

    /// <summary>The version text; the program may set another for a run.</summary>
    public static string Text { get; set; } = Default;
}
