using Brannoc;
using Kestle;

/// <summary>
/// Short messages over the screen: one at a time, at most one new message per 2.4 s; each grows in, punches, stays
/// <see cref="messageLifetime"/> seconds and shrinks away. It also mirrors the three upgrade-menu flags every frame.
/// </summary>
public class MessageSystem : GameSystem, IIniting, IUpdating
{
    public const float MessageCooldown = 2.4f;
    public const string DebugText = "BRUH";

    public GameObject? messageTemplate;
    public Transform? messageAnchor;
    public float messageLifetime = 2f;

    public bool inUpgrades;
    public bool inShop;
    public bool inHub;

    private float nextMessage;
    private GameObject? currentMessage;

    public static MessageSystem? i { get; private set; }

    /// <summary>The message on screen, or null.</summary>
    public GameObject? CurrentMessage => currentMessage ? currentMessage : null;

    public void OnInit() => i = this;

    public void OnUpdate()
    {
        inUpgrades = game.IsUpgradesMenuOpen;
        inShop = game.IsUpgradesShopMenuOpen;
        inHub = game.IsUpgradesHubMenuOpen;
    }

    /// <summary>Replaces the message on screen with <paramref name="text"/>; ignored until the cooldown since the last one ends.</summary>
    public void CreateMessage(string text)
    {
        if (Time.TimeSinceStart < nextMessage || !messageTemplate)
            return;
        if (currentMessage)
            Shrink(currentMessage!);
        var message = Instantiate(messageTemplate!, messageAnchor);
        message.SetActive(true);
        var body = message.Transform;
        body.LocalScale = System.Numerics.Vector3.Zero;
        if (body.ChildCount > 0 && body.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = text;
        Tweening.Sequence()
            .Append(body.ScaleTo(1f, 0.3f).SetEase(Ease.InOutBack))
            .Append(body.PunchScale(0.15f, 0.4f, 6, 2f))
            .SetTarget(body);
        Tweening.DelayedCall(messageLifetime, message, Shrink);
        currentMessage = message;
        nextMessage = Time.TimeSinceStart + MessageCooldown;
    }

    public void DebugMessage() => CreateMessage(DebugText);

    internal static void ResetStatics() => i = null;

    private static void Shrink(GameObject message)
    {
        if (!message)
            return;
        var body = message.Transform;
        Tweening.Kill(body);
        body.ScaleTo(0f, 0.2f).SetEase(Ease.InOutBack).OnComplete(message, static gone => Destroy(gone));
    }
}
