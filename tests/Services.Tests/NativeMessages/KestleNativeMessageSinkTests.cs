/*
 * Checks both halves of the message sink: SendMessage, which takes a message on a foreign thread
 * and holds it until the next frame, and Deliver, which finds an object by name and calls the
 * named method on it. The constructor loads an empty scene to hold the objects the tests make.
 */
using Kestle;
using Services.Tests.Support;
using Tavrin.NativeMessages;

namespace Services.Tests.NativeMessages;

public sealed class KestleNativeMessageSinkTests : EngineFrameworkTest
{
    public KestleNativeMessageSinkTests()
    {
        Engine.Scenes.Register(0, "Bank", _ => { });
        Engine.Scenes.LoadNow(0);
    }

    [Fact]
    public void AMessageFromAnotherThreadReachesTheNamedObjectOnTheMainThreadAtTheNextFrame()
    {
        var target = new GameObject("core_default_pp_tos_view");
        var receiver = target.AddComponent<Receiver>();
        var sink = new KestleNativeMessageSink(Engine);

        var sender = new Thread(() => sink.SendMessage("core_default_pp_tos_view", "NativePopupClosed", "accepted"));
        sender.Start();
        // With the sender finished, an empty list means that the message is waiting for a frame,
        // not that the thread is late.
        sender.Join();
        Assert.Empty(receiver.Received);
        Engine.Step();

        Assert.Equal([("accepted", Engine.MainThreadId)], receiver.Received);
    }

    [Theory]
    [InlineData("nobody", "NativePopupClosed", "Native message 'NativePopupClosed' for 'nobody' dropped: no active object of that name.")]
    [InlineData("target", "Unknown", "Native message 'Unknown' for 'target' has no receiver.")]
    public void AMessageWithoutAReceiverIsReported(string objectName, string methodName, string warning)
    {
        new GameObject("target").AddComponent<Receiver>();

        Assert.False(KestleNativeMessageSink.Deliver(objectName, methodName, ""));

        Assert.Contains(warning, Warnings);
    }

    public sealed class Receiver : Behaviour
    {
        public List<(string Text, int Thread)> Received { get; } = new();

        /// <summary>
        /// Found by its name as a string, so renaming it breaks delivery without a compile error.
        /// </summary>
        public void NativePopupClosed(string text) => Received.Add((text, Environment.CurrentManagedThreadId));
    }
}
