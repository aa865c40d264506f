using System.Text.Json;
using Bank.Web.Server;
using Brannoc;
using Kestle;

namespace Bank.Web.Panels;

/// <summary>
/// What the page needs to draw the tutorial's guidance: the stage and step, the marker the arrow points at with its
/// place on the floor, and the ids of the off-screen pointers. Looked at after every frame and published only when it
/// changed (markers stand still); a frame without a change allocates nothing. Main thread.
/// </summary>
internal sealed class GuidePanel : IDisposable
{
    public const string Topic = "guide";

    private readonly Engine engine;
    private readonly PageHub hub;
    private readonly Action onFrameEnded;
    private SystemRegistry? systemsFrom;
    private TutorialSystem? tutorial;
    private PointersSystem? pointers;
    private PlayerGameData? records;
    private int stage = -1;
    private TutorialStep? step;
    private Transform? target;
    private int pointerVersion = -1;

    public GuidePanel(Engine engine, PageHub hub)
    {
        this.engine = engine;
        this.hub = hub;
        onFrameEnded = Look;
        engine.FrameEnded += onFrameEnded;
    }

    public void Dispose() => engine.FrameEnded -= onFrameEnded;

    private void Look()
    {
        Refresh();
        if (records is null)
            return;
        var nowStage = records.PlayerData.TutorialStage;
        var nowStep = tutorial?.CurrentStepObject;
        var arrow = tutorial?.Arrow;
        var nowTarget = arrow is not null && arrow && arrow.GameObject.ActiveInHierarchy && arrow.target is { } t && t ? arrow.target : null;
        var nowPointers = pointers?.Version ?? 0;
        if (nowStage == stage && ReferenceEquals(nowStep, step) && ReferenceEquals(nowTarget, target) && nowPointers == pointerVersion)
            return;
        (stage, step, target, pointerVersion) = (nowStage, nowStep, nowTarget, nowPointers);
        Publish();
    }

    private void Publish()
    {
        var place = target?.Position;
        hub.Publish(Topic, JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = Topic,
            stage,
            completed = records!.PlayerData.TutorialCompleted,
            step = step?.GetType().Name,
            marker = target?.GameObject.GetComponent<GameHint>()?.title,
            target = place is { } p ? new[] { p.X, p.Y, p.Z } : null,
            pointers = pointers?.Pointers.Keys.Order(StringComparer.Ordinal).ToArray() ?? [],
        }));
    }

    /// <summary>The scene's systems, looked up again when a new scene's registry replaced the old one.</summary>
    private void Refresh()
    {
        var systems = Bootstrap.Systems;
        if (ReferenceEquals(systems, systemsFrom))
            return;
        systemsFrom = systems;
        tutorial = systems.Contains(typeof(TutorialSystem)) ? systems.Get<TutorialSystem>() : null;
        pointers = systems.Contains(typeof(PointersSystem)) ? systems.Get<PointersSystem>() : null;
        records = systems.Contains(typeof(PlayerGameData)) ? systems.Get<PlayerGameData>() : null;
        stage = -1;
    }
}
