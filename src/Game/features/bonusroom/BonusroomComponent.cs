using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The bank's bonus room: its bonus items under <see cref="itemsRoot"/> (switched off at creation, so the room starts
/// empty), the two doors, the points the system uses and the entry trigger on its own object, whose enter and exit
/// it reports. <see cref="GameData.BonusRoom"/> names the current bank's room.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BonusroomComponent : Behaviour
{
    /// <summary>Local yaw of an open left door; the right one opens the other way.</summary>
    public const float OpenAngle = 150f;

    public Transform? itemsRoot;

    public Transform? exitPoint;

    public Transform? enterPoint;

    public Transform? buttonPoint;

    public Transform? bubblePoint;

    public float doorTime = 0.4f;

    public Transform? leftDoor;

    public Transform? rightDoor;

    private readonly List<BonusItemComponent> itemsList = [];
    private bool isOpen;
    private AudioSource? audioSource;

    /// <summary>A collider entered the entry trigger.</summary>
    public GameEvent<Collider> OnZoneEntered = new();

    /// <summary>A collider left the entry trigger.</summary>
    public GameEvent<Collider> OnZoneExited = new();

    public bool IsOpen() => isOpen;

    public Transform GetExitPoint() => exitPoint ?? Transform;

    public Transform GetEnterPoint() => enterPoint ?? Transform;

    public Transform GetButtonPoint() => buttonPoint ?? Transform;

    public Transform GetBubblePoint() => bubblePoint ?? Transform;

    /// <summary>Every bonus item of the room, in the order of its children.</summary>
    public IReadOnlyList<BonusItemComponent> GetItemsList() => itemsList;

    /// <summary>Opens or closes both doors over <see cref="doorTime"/>; a change plays the door sound.</summary>
    public void ToggleDoorsOpen(bool inputToggle)
    {
        if (inputToggle == isOpen)
            return;
        isOpen = inputToggle;
        if (audioSource && audioSource!.Clip is not null)
        {
            audioSource.Pitch = GameRandom.Range(0.9f, 1.1f);
            audioSource.Play();
        }
        var angle = isOpen ? OpenAngle : 0f;
        TurnDoor(leftDoor, -angle);
        TurnDoor(rightDoor, angle);
    }

    public void ToggleDoors() => ToggleDoorsOpen(!isOpen);

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        itemsList.Clear();
        if (itemsRoot is null)
            return;
        for (var i = 0; i < itemsRoot.ChildCount; i++)
        {
            var child = itemsRoot.GetChild(i);
            if (child.GameObject.GetComponent<BonusItemComponent>() is { } item)
            {
                item.Remember();
                itemsList.Add(item);
            }
            child.GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnZoneEntered.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnZoneExited.Invoke(other);

    private void TurnDoor(Transform? door, float yaw)
    {
        if (door is null)
            return;
        Tweening.Kill(door);
        door.LocalRotateTo(new Vector3(0f, yaw, 0f), doorTime).SetEase(Ease.InOutBack);
    }
}
