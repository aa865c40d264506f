using Kestle;

/// <summary>
/// Gives a character a random look at creation: one of <see cref="characters"/> is switched on and, when
/// <see cref="materials"/> lists any, its skinned mesh takes one of them. A pooled client draws its look again
/// before each visit.
/// </summary>
public sealed class CharacterComponent : Behaviour, IClientReset
{
    /// <summary>Material names to choose from; empty keeps the model's own.</summary>
    public List<string> materials = [];

    /// <summary>The character models, each switched off in the template.</summary>
    public List<GameObject> characters = [];

    private GameObject? chosen;

    /// <summary>The model chosen at creation, or null when there is none to choose.</summary>
    public GameObject? GetRandomCharacter() => chosen;

    public void ResetForVisit()
    {
        if (chosen != null)
            chosen.SetActive(false);
        chosen = null;
        Choose();
    }

    protected override void Awake() => Choose();

    private void Choose()
    {
        if (characters.Count == 0)
            return;
        chosen = characters[GameRandom.Range(0, characters.Count)];
        if (chosen == null)
            return;
        chosen.SetActive(true);
        if (materials.Count == 0)
            return;
        var mesh = chosen.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (mesh != null)
            mesh.MaterialName = materials[GameRandom.Range(0, materials.Count)];
    }
}
