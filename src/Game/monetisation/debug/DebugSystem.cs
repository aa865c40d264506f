using Brannoc;
using Kestle;

/// <summary>
/// The debug screen's system: shows the debug button when the remote "TESTER_GUI_ON" names the running version
/// (or, without the key, when <see cref="overrideRemoteAndEnable"/> is set), and credits 1000 money from its money
/// button. Only in a development build (the program's --dev): otherwise the button never shows and nothing is credited.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class DebugSystem : GameSystemWithScreen<DebugScreenUI>, IIniting
{
    public const string TesterKey = "TESTER_GUI_ON";

    /// <summary>Money the money button adds, unmodified.</summary>
    public const int MoneyAmount = 1000;

    public bool overrideRemoteAndEnable;

    private RemoteValuesListener? remoteValues;

    /// <summary>Money to add to the money counter as it is (the floor credits it and saves).</summary>
    public static ClassEvent<int> OnMoneyRequested = new();

    public void OnInit()
    {
        if (services.RemoteConfig is { IsRemoteConfigInitialized: true } remote)
            UpdateDebugMode(remote.RemoteConfig);
        else if (services.RemoteConfig is null)
            UpdateDebugMode(new Dictionary<string, string>());
        screen.OnMoneyClicked = AddMoney;
        remoteValues ??= new RemoteValuesListener(services, UpdateDebugMode);
    }

    public void UpdateDebugMode(IReadOnlyDictionary<string, string> values)
    {
        if (!Debug.IsDebugBuild)
            return;
        var show = values.TryGetValue(TesterKey, out var version) ? version == ApplicationInfo.Version : overrideRemoteAndEnable;
        if (show)
            screen.ShowDebugButton();
    }

    public void AddMoney()
    {
        if (Debug.IsDebugBuild)
            OnMoneyRequested.Invoke(MoneyAmount);
    }

    protected override void OnDestroy() => remoteValues?.Dispose();
}
