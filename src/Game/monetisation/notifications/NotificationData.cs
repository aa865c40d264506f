using Brannoc;

/// <summary>The designer's record of one notification popup: its type, title and description keys and picture.</summary>
[Serializable]
public sealed class NotificationData
{
    public ENotificationType NotificationType;

    public string Name = "";

    public string Desc = "";

    public string Sprite = "";
}
