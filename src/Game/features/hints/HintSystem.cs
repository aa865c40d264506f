using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Upgrade hints: one bubble per hint source on the hints screen, shown while the money covers one of its upgrades
/// and kept over its place every frame while it shows. Every money change and look change re-evaluates them (and
/// places the bubbles on show); a bank load clears the bubbles on show and re-evaluates shortly after; a running
/// minigame shrinks the screen away.
/// </summary>
/// <remarks>
/// A bubble destroyed by a clean-up is made again for its source when the hints are re-evaluated, so a bank that
/// is loaded again (bank 1 serves two bank numbers) shows its hints again. Nothing is saved. Main thread only.
/// </remarks>
public class HintSystem : GameSystemWithScreen<HintsScreenUI>, IIniting, IUpdating
{
    /// <summary>Seconds after a clean-up before the hints are re-evaluated.</summary>
    public const float InitializeDelay = 0.1f;

    public GameObject? hintsTemplate;

    /// <summary>Screen offset added to the projected position.</summary>
    public Vector3 hintPosition;

    private readonly List<HintComponent> sources = [];
    private Camera? mainCamera;
    private bool hidden;

    public static HintSystem? i { get; private set; }

    public bool IsHidden() => hidden;

    public void OnInit()
    {
        i = this;
        mainCamera = Camera.Main;
        // Sources that became active before this system listened.
        sources.Clear();
        sources.AddRange(HintComponent.Hashset.Members);
        foreach (var source in sources)
        {
            if (source.GetHintPanel() is null)
                CreateHint(source);
        }
        sources.Clear();
        UpdateHints();
    }

    public void OnUpdate()
    {
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (!mainCamera)
            return;
        var placed = HintComponent.Hashset.Members;
        for (var i = 0; i < placed.Count; i++)
            Place(placed[i]);
    }

    /// <summary>Puts the bubble of <paramref name="source"/> over its place; a switched-off bubble waits until it shows.</summary>
    private void Place(HintComponent source)
    {
        if (source.GetHintPanel() is { } bubble && bubble && bubble.GameObject.ActiveSelf)
            bubble.Transform.Position = mainCamera!.WorldToScreenPoint(source.Transform.Position) + hintPosition;
    }

    /// <summary>A bubble for <paramref name="source"/> under the screen's holder.</summary>
    public void CreateHint(HintComponent source)
    {
        // Before the system has its screen, its initialization makes the bubble.
        if (!hintsTemplate || screen is null)
            return;
        var bubble = Instantiate(hintsTemplate!, screen.GetHolder()).GetComponent<HintPanelUI>();
        if (bubble is null || !source)
            return;
        source.SetHintPanel(bubble);
    }

    /// <summary>Shows each source's bubble when it may show and its last upgrade does not hide it.</summary>
    /// <remarks>Runs on every money change: the sources are copied from the set's kept list, not through its enumerator.</remarks>
    public void UpdateHints()
    {
        sources.Clear();
        sources.AddRange(HintComponent.Hashset.Members);
        var placing = mainCamera;
        foreach (var source in sources)
        {
            source.ShowHint(source.CanShowHint());
            if (source.ShouldHide())
                source.ShowHint(false);
            if (placing)
                Place(source);
        }
        sources.Clear();
    }

    /// <summary>Shrinks the hints screen away (a minigame started) or brings it back.</summary>
    public void HideHints(bool isHiding)
    {
        hidden = isHiding;
        var root = screen.screen ? screen.screen!.Transform : screen.Transform;
        Tweening.Kill(root);
        root.ScaleTo(isHiding ? 0f : 1f, 0.4f);
    }

    /// <summary>Destroys the bubbles on show.</summary>
    public void CleanupHints()
    {
        foreach (var bubble in screen.GetHolder().GetComponentsInChildren<HintPanelUI>())
        {
            if (bubble.GameObject.ActiveInHierarchy)
                Destroy(bubble.GameObject);
        }
    }

    /// <summary>After <see cref="InitializeDelay"/>: new bubbles for sources whose bubble is gone, then the hints re-evaluated.</summary>
    public IEnumerator InitializeHints()
    {
        yield return new WaitForSeconds(InitializeDelay);
        sources.Clear();
        sources.AddRange(HintComponent.Hashset.Members);
        foreach (var source in sources)
        {
            if (!source.HasLiveBubble())
                CreateHint(source);
        }
        UpdateHints();
    }

    protected override void OnEnable()
    {
        Listen(HintComponent.OnInitialized, CreateHint);
        Listen(ItemsSystem.OnItemAdded, UpdateHints);
        Listen(CosmeticsComponent.OnCosmeticChanged, UpdateHints);
        Listen(UnlockSystem.OnUnlockDataLoaded, RebuildHints);
        Listen(MinigamesSystem.OnHideHints, HideHints);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(i, this))
            i = null;
    }

    private void RebuildHints()
    {
        CleanupHints();
        StartRoutine(InitializeHints());
    }
}
