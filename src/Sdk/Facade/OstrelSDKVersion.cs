/*
 * Holds the version text as a constant, which calling assemblies copy in when they compile.
 */
namespace Velmora.Ostrel;

public static class OstrelSDKVersion
{
    public const string Version = "1.45.1";
}
