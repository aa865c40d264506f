using System.Text.Json;
using Bank.Web.Server;
using Device.Plugins.Platform;
using Kestle;

namespace Bank.Web.Panels;

/// <summary>
/// The developer panel's network switch: publishes whether the phone is online and turns its network off or on at a
/// page's request, as a person switching the phone's connection would. Any thread.
/// </summary>
internal sealed class NetworkPanel
{
    public const string Topic = "network";

    private readonly PageHub hub;
    private readonly NetworkPlugin network;

    public NetworkPanel(PageHub hub, NetworkPlugin network)
    {
        this.hub = hub;
        this.network = network;
        Publish();
    }

    public void Switch(bool online)
    {
        network.Online = online;
        Debug.Log(online ? "Browser: the phone's network is back on." : "Browser: the phone's network is switched off.");
        Publish();
    }

    private void Publish() =>
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new { type = Topic, online = network.Online }));
}
