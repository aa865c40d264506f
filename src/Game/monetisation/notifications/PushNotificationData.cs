/// <summary>The designer's record of one local notification: the platform id, the hours after a start it fires, its texts.</summary>
[Serializable]
public sealed class PushNotificationData
{
    public int Id;

    public int Delay;

    public string Title = "";

    public string Description = "";
}
