using Kestle;

/// <summary>One stage of a bank, in stage order: its price, names, the scene parts it opens and its cutscene point.</summary>
[Serializable]
public class BankStageData
{
    /// <summary>Money to pay for this stage; may be replaced from remote configuration.</summary>
    public int Price;

    /// <summary>Reported by analytics and the tutorial when the stage's zone is unlocked.</summary>
    public string EventName = "";

    /// <summary>Remote-configuration key of the price.</summary>
    public string ConfigName = "";

    /// <summary>Key of the unlock point's title while this stage is being paid for.</summary>
    public string LocalizationKey = "";

    /// <summary>Shown from the moment this stage becomes the current one on.</summary>
    public GameObject? CurPart;

    /// <summary>Shown only while this stage is the current one (the lock of the next zone); may be empty.</summary>
    public GameObject? NextPart;

    /// <summary>Played in the unlock cutscene, for the stage just paid and for the stage that becomes current; may be empty.</summary>
    public ParticleSystem? SpawnParticles;

    /// <summary>What the camera looks at during this stage's unlock cutscene.</summary>
    public Transform? CameraTransform;
}
