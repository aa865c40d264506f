/// <summary>One requirement of a level milestone: <see cref="Upgrade"/> at visible level <see cref="Level"/> or more.</summary>
[Serializable]
public class ReqLevelData
{
    public int Level;

    public UpgradeComponent? Upgrade;
}
