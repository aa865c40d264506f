/*
 * Forwards initialisation and consent to a Java object fetched anew for each call; both methods
 * pass their work to Call, which does nothing where no Java VM is running.
 */
using Device.Java;
using Device.Plugins.Mediation;
using Device.Plugins.Platform;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>The mediation network's ad-quality SDK, reached through the phone's Java layer.</summary>
internal static class AdQualitySdk
{
    public static void Initialize(string appKey) =>
        Call(quality =>
        {
            using var player = new JavaClass(ApplicationPlugin.EnginePlayerClassName);
            using var activity = player.GetStatic<JavaObject>(ApplicationPlugin.CurrentActivityField);
            quality.Call("initialize", activity, appKey);
        });

    public static void SetUserConsent(bool consent) => Call(quality => quality.Call("setUserConsent", consent));

    /// <summary>
    /// Runs body synchronously and then disposes the Java objects, so body must not keep its
    /// argument. A Java exception from the lookup or from body ends as a warning; other exceptions
    /// reach the caller.
    /// </summary>
    private static void Call(Action<JavaObject> body)
    {
        if (JavaVm.Current is null)
            return;
        try
        {
            using var type = new JavaClass(MediationNetwork.AdQualityClassName);
            using var quality = type.CallStatic<JavaObject>("getInstance");
            body(quality!);
        }
        catch (JavaException e)
        {
            Debug.LogWarning("IronSourceProvider :: ad quality :: " + e.Message);
        }
    }
}
