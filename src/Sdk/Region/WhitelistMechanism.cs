using Device.Java;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>Whether an Android application is installed, through the package manager of the player's current activity.</summary>
public sealed class WhitelistMechanism : Behaviour
{
    private static readonly string[] SocialApps = ["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.facebook.katana"];

    private static WhitelistMechanism? instance;

    public static WhitelistMechanism? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public void Initialize() => instance = this;

    /// <summary>True when the package manager has a launch intent for <paramref name="productName"/>; false when not, or on any failure.</summary>
    public bool HasApp(string productName)
    {
        if (JavaVm.Current is null)
            return false;
        try
        {
            using var player = new JavaClass("com.kestle.player.KestlePlayer");
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var packageManager = activity?.Call<JavaObject>("getPackageManager");
            using var intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", productName);
            return intent is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public bool IsFbInstalled()
    {
        foreach (var app in SocialApps)
        {
            if (HasApp(app))
                return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    internal static void ResetInstance() => instance = null;
}
