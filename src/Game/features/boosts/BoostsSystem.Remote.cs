/*
 * Overwrites the boost tuning with remote values while the system lives. OnInit calls
 * StartRemoteTuning, whose subscription hands its values to FetchBoostData, and OnDestroy ends it.
 * New numbers count when BoostsSystem next reads them, the time at activation and the cooldown at
 * the boost's end, so a running countdown is unchanged.
 */
using Kestle;

public partial class BoostsSystem
{
    private RemoteConfigSubscription? remote;

    /// <summary>Reads the passive cooldown and each definition's time, cooldown and (when it uses one) modifier.</summary>
    public void FetchBoostData(IReadOnlyDictionary<string, string> values)
    {
        if (!RemoteValues.TryReadFloat(values, "PASSIVE_BOOST_COOLDOWN", ref boostCooldown))
            return;
        foreach (var boost in boostsArray)
        {
            var time = (int)boost.Time;
            var cooldown = (int)boost.Cooldown;
            var modifier = boost.Modifier;
            // A failed read ends the whole pass, and what was stored before it stays: a boost can
            // have its new time with its old cooldown, while later boosts keep their old values.
            if (!RemoteValues.TryReadInt(values, boost.RemoteName + "_TIME", ref time))
                return;
            boost.Time = time;
            if (!RemoteValues.TryReadInt(values, boost.RemoteName + "_COOLDOWN", ref cooldown))
                return;
            boost.Cooldown = cooldown;
            if (boost.IsUsingModifier)
            {
                if (!RemoteValues.TryReadInt(values, boost.RemoteName + "_MODIFIER", ref modifier))
                    return;
                // A strength below 1 would make a deposit earn nothing or take money: the last one stays.
                if (modifier >= 1)
                    boost.Modifier = modifier;
                else
                    Debug.LogWarningFormat("Boosts: {0}_MODIFIER {1} is below 1; {2} stays.", boost.RemoteName, modifier, boost.Modifier);
            }
        }
        Debug.Log("Fetched new boost information!");
    }

    private void StartRemoteTuning() =>
        remote = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), FetchBoostData);

    protected override void OnDestroy()
    {
        // Still null if the object is destroyed before OnInit ran.
        remote?.Dispose();
        base.OnDestroy();
    }
}
