using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// At the end of every frame, encodes what the engine shows and offers it to the watching pages; nothing is encoded
/// while no page watches. Main thread.
/// </summary>
internal sealed class FramePublisher : IDisposable
{
    private readonly Engine engine;
    private readonly FrameEncoder encoder;
    private readonly PageHub hub;
    private readonly Action onFrameEnded;

    public FramePublisher(Engine engine, FrameEncoder encoder, PageHub hub)
    {
        this.engine = engine;
        this.encoder = encoder;
        this.hub = hub;
        onFrameEnded = Publish;
        engine.FrameEnded += onFrameEnded;
    }

    public void Dispose() => engine.FrameEnded -= onFrameEnded;

    private void Publish()
    {
        if (hub.Count == 0)
            return;
        hub.PublishFrame(encoder.Encode(engine));
    }
}
