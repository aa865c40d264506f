using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// A bonus item of the bonus room, beside its <see cref="ItemComponent"/>: it remembers its pose in the room and
/// comes back to it, popping up, when the room regenerates it.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BonusItemComponent : Behaviour, IBonusItem
{
    public int moneyReward;

    public AudioClip? pickupAudio;

    private bool isTaken;
    private bool isRemembered;
    private Vector3 defaultScale = Vector3.One;
    private Vector3 defaultPosition;
    private Vector3 defaultEulerAngles;
    private Transform? defaultParent;
    private ItemComponent? itemComponent;

    public bool IsTakeable() => !isTaken;

    public bool IsTaken() => isTaken;

    public int GetRewardAmount() => moneyReward;

    public AudioClip? GetTakeSound() => pickupAudio;

    public void SetTaken(bool value) => isTaken = value;

    public ItemComponent? GetItem() => itemComponent ??= GetComponent<ItemComponent>();

    /// <summary>Keeps the pose in the room once, before the room switches the item off.</summary>
    public void Remember()
    {
        if (isRemembered)
            return;
        isRemembered = true;
        defaultScale = Transform.LocalScale;
        defaultParent = Transform.Parent;
        defaultPosition = Transform.LocalPosition;
        defaultEulerAngles = Transform.LocalEulerAngles;
        itemComponent = GetComponent<ItemComponent>();
    }

    /// <summary>Back in its place in the room: switched on, scaled up from nothing and punched upwards; takeable when the punch ends.</summary>
    public void ResetItem()
    {
        Remember();
        GameObject.SetActive(true);
        Tweening.Kill(Transform);
        Transform.SetParent(defaultParent, false);
        Transform.LocalPosition = defaultPosition;
        Transform.LocalEulerAngles = defaultEulerAngles;
        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
        }
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(defaultScale, 0.125f);
        Transform.PunchPosition(new Vector3(0f, GameRandom.Range(0.4f, 1.2f), 0f), 0.4f, 4, 1f)
            .OnComplete(this, static item => item.isTaken = false);
    }

    protected override void Awake() => Remember();
}
