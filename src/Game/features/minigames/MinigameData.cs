using Brannoc;
using Kestle;

/// <summary>The launcher's designer record of one minigame: its state, its remote cooldown key and default, and its system's object.</summary>
[Serializable]
public sealed class MinigameData
{
    /// <summary>The minigame's game state.</summary>
    public EGamestate Name;

    /// <summary>Remote-configuration key of <see cref="Cooldown"/>.</summary>
    public string FirebaseName = "";

    /// <summary>Seconds after a claim before the same minigame may run again.</summary>
    public float Cooldown;

    /// <summary>The object that carries the minigame's <see cref="BaseMinigame"/>.</summary>
    public GameObject? SystemTransform;
}
