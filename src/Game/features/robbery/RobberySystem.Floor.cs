using Brannoc;

/// <summary>The floor's side of a robbery, which the floor cannot name: money off the counter, queues regrouped, a bank load ends it.</summary>
public partial class RobberySystem
{
    private void ListenToFloor()
    {
        Listen(OnDeductMoney, DeductFromCounter);
        Listen(OnRobberyEnd, RegroupQueues);
        Listen(BankSystem.OnBankLoaded, EndOnBankLoad);
    }

    private static void DeductFromCounter(int amount) => ItemsSystem.i?.DeductMoney(amount);

    private static void RegroupQueues()
    {
        if (Bootstrap.Systems.Contains(typeof(QueueSystem)))
            Bootstrap.GetSystem<QueueSystem>().RegroupClients();
    }

    private void EndOnBankLoad() => EndRobbery(false);
}
