/// <summary>What the "upgrade" analytics event reads of an upgrade: its visible level, whether its first level is an unlock, its event name and its price.</summary>
public interface IUpgradeEventSource
{
    int GetLevel();

    bool IsUnlockable();

    string GetEventName();

    int GetPrice();
}
