using Kestle;

/// <summary>The money case of the collection minigame: its direct children are the packs, taken from the last.</summary>
public sealed class MoneyCaseComponent : Behaviour
{
    private readonly List<GameObject> currentCash = [];

    public IReadOnlyList<GameObject> CurrentCash => currentCash;

    public bool HavingCash => currentCash.Count > 0;

    /// <summary>The list becomes the case's children, in child order.</summary>
    public void ResetCash()
    {
        currentCash.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            currentCash.Add(Transform.GetChild(i).GameObject);
    }

    /// <summary>Removes and returns the last pack, or null when the case is empty.</summary>
    public GameObject? GetCash()
    {
        if (currentCash.Count == 0)
            return null;
        var last = currentCash[^1];
        currentCash.RemoveAt(currentCash.Count - 1);
        return last;
    }
}
