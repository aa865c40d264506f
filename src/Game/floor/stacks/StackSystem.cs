using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Shows the player's stack counter above the head ("count/capacity", or the maxed text when full) and passes the
/// player's stack changes on as its own events.
/// </summary>
/// <remarks>While the counter is disabled (an unlimited-capacity boost, the bonus room) none of its events are raised.</remarks>
public class StackSystem : GameSystemWithScreen<ItemsScreenUI>, IIniting, IUpdating
{
    private static readonly Action<StackSystem, float> SetHeight = static (system, height) => system.curHeight = height;

    /// <summary>The counter widget; its text and rectangle are found in its children.</summary>
    public Transform? counterTrasform;

    /// <summary>World offset of the counter above the top of the stack.</summary>
    public Vector3 addPosition = new(0f, 2f, 0f);

    public bool isCounterEnabled = true;

    private float curHeight;
    private Camera? mainCamera;
    private Text? counterText;
    private RectTransform? counterRect;
    private StackComponent? playerStack;
    private StackComponent? stackToTrack;

    /// <summary>The player's stack changed and is not empty; with its top item.</summary>
    public GameEvent<ItemComponent> OnPlayerStackPicked = new();

    public GameEvent OnPlayerStackFilled = new();

    public GameEvent OnPlayerStackEmptied = new();

    /// <summary>Any change of the player's stack while the counter is enabled (the carried stack is saved on it).</summary>
    public GameEvent OnPlayerStackUpdated = new();

    public StackComponent? GetPlayerStack() => stackToTrack;

    public float GetCounterHeight() => curHeight;

    public string GetCounterText() => counterText ? counterText!.Value : "";

    public void OnInit()
    {
        mainCamera = Camera.Main;
        if (counterTrasform)
        {
            counterText = counterTrasform!.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            counterRect = counterTrasform.GameObject.GetComponentInChildren<RectTransform>(includeInactive: true);
        }
#pragma warning disable RS0030 // scene-wide find once, when the system initializes
        stackToTrack = FindFirstObjectByType<PlayerComponent>()?.GetStack();
#pragma warning restore RS0030
    }

    public void OnUpdate()
    {
        if (!mainCamera || !stackToTrack || !counterTrasform)
            return;
        var world = stackToTrack!.Transform.Position + new Vector3(0f, curHeight, 0f) + addPosition;
        var screenPoint = mainCamera!.WorldToScreenPoint(world);
        counterTrasform!.Position = screenPoint with { Z = counterTrasform.Position.Z };
    }

    public void UpdateInformation(StackComponent stack)
    {
        playerStack = stack;
        if (stack.GetTopItem() is { } top)
            OnPlayerStackPicked.Invoke(top);
        UpdateStackCounter();
    }

    public void UpdateStackCounter()
    {
        if (!isCounterEnabled || !playerStack)
            return;
        if (playerStack!.Count == 0)
        {
            SetWidget(false);
            OnPlayerStackEmptied.Invoke();
            OnPlayerStackUpdated.Invoke();
            return;
        }
        OnPlayerStackUpdated.Invoke();
        ShowCount(playerStack.Count, playerStack.GetCapacity());
        SetWidget(true);
        Tweening.Kill(this);
        Tweening.To(this, curHeight, playerStack.GetLastItemPos().Y, 0.2f, SetHeight);
        if (playerStack.IsFull())
        {
            FloorTexts.Show(counterText, FloorTexts.Of("ui.button.maxed"));
            OnPlayerStackFilled.Invoke();
        }
        if (counterTrasform)
        {
            Tweening.Rewind(counterTrasform!);
            Tweening.Kill(counterTrasform!);
            // The punch only scales the counter, which holds no raycast target: a headless run leaves it out.
            if (!Engine.Current.IsHeadless)
                counterTrasform!.PunchScale(0.25f, 0.3f, 6, 2f);
        }
    }

    public void ShowStackCounter()
    {
        isCounterEnabled = true;
        SetWidget(true);
        UpdateStackCounter();
    }

    public void HideStackCounter()
    {
        isCounterEnabled = false;
        SetWidget(false);
    }

    /// <summary>Debug: writes the player's stack kinds into the saved record and saves.</summary>
    public void DebugStack()
    {
        if (!stackToTrack)
            return;
        player.StackData.Clear();
        foreach (var item in stackToTrack!.GetContents())
        {
            if (item && item.scriptableItem is { } record)
                player.StackData.Add(record);
        }
        Bootstrap.SaveGame();
    }

    protected override void OnEnable()
    {
        Listen(StackComponent.OnStackChanged, UpdateInformation);
    }

    // "count/capacity" written into the label's own buffer: a stack change makes no string.
    private void ShowCount(int count, int capacity)
    {
        if (!counterText)
            return;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        Span<char> label = stackalloc char[2 * 11 + 1];
        count.TryFormat(label, out var length, default, invariant);
        label[length++] = '/';
        capacity.TryFormat(label[length..], out var written, default, invariant);
        counterText!.SetCharacters(label[..(length + written)]);
    }

    private void SetWidget(bool shown)
    {
        if (counterTrasform)
            counterTrasform!.GameObject.SetActive(shown);
    }
}
