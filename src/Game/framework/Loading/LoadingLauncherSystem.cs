using Velmora.Ostrel;

namespace Brannoc;

/// <summary>Starts the ads and analytics facade when the loading state initializes; the facade ignores later starts.</summary>
public sealed class LoadingLauncherSystem : GameSystem, IIniting
{
    public void OnInit() => OstrelSDK.StartOstrelSDK();
}
