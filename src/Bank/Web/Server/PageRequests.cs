using Bank.Web.Panels;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// Takes the pages' requests on their socket threads and carries them out on the game's main thread: a language
/// choice, and (only with the developer panel) purchases, restores, robberies and the network switch.
/// </summary>
internal sealed class PageRequests
{
    private readonly Engine engine;
    private readonly LanguagePanel languages;
    private readonly StorePanel? store;

    /// <summary>The developer panel's network switch; null (no phone, or no --dev) refuses its requests.</summary>
    public NetworkPanel? Network { get; init; }

    /// <param name="store">The developer panel's store side; null refuses its requests.</param>
    public PageRequests(Engine engine, LanguagePanel languages, StorePanel? store)
    {
        this.engine = engine;
        this.languages = languages;
        this.store = store;
    }

    /// <summary>A robbery now (its tutorial and unlock gates still hold), as the robbery's scene button does.</summary>
    private static void StartRobbery()
    {
        if (Brannoc.Bootstrap.Systems.Contains(typeof(RobberySystem)))
            Brannoc.Bootstrap.GetSystem<RobberySystem>().ButtonStartRobbery();
    }

    public void Handle(int pageNumber, in ClientMessage message)
    {
        var name = message.Name ?? "";
        switch (message.Kind)
        {
            case ClientMessageKind.Language:
                engine.Post(() => languages.Select(name));
                break;
            case ClientMessageKind.Purchase or ClientMessageKind.Restore or ClientMessageKind.Robbery when store is null:
                Debug.LogWarningFormat("Browser: page {0} sent a developer request; the program runs without --dev, so it was dropped.", pageNumber);
                break;
            case ClientMessageKind.Purchase:
                engine.Post(() => store!.Purchase(name));
                break;
            case ClientMessageKind.Restore:
                engine.Post(store!.Restore);
                break;
            case ClientMessageKind.Robbery:
                engine.Post(StartRobbery);
                break;
            case ClientMessageKind.Network when Network is null:
                Debug.LogWarningFormat("Browser: page {0} sent a network switch; the program runs without --dev, so it was dropped.", pageNumber);
                break;
            case ClientMessageKind.Network:
                Network.Switch(message.Button == 1);
                break;
        }
    }
}
