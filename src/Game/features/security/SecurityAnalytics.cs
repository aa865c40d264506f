/// <summary>Forwards the security system's changes to the analytics hub, which knows nothing of features.</summary>
public static class SecurityAnalytics
{
    public static void Changed(int level) => SdkSystem.i?.SendSecuritychangeEvent(level);

    public static void Dropped(int level) => SdkSystem.i?.SendSecuritydropEvent(level);
}
