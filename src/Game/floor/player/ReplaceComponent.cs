using Kestle;

/// <summary>
/// Swaps the placeholder items among its children for copies of a designer template, keeping each placeholder's
/// local position and angles and adding <see cref="replacementScale"/> to the copy's scale. Run when the upgrade on
/// the same object initializes.
/// </summary>
public sealed class ReplaceComponent : Behaviour
{
    public System.Numerics.Vector3 replacementScale;

    public GameObject? replacement;

    private readonly List<ItemComponent> placeholders = [];

    public void Replace()
    {
        if (!replacement)
            return;
        GameObject.GetComponentsInChildren(placeholders, includeInactive: true);
        for (var i = 0; i < placeholders.Count; i++)
        {
            var item = placeholders[i].Transform;
            var copy = Instantiate(replacement!, item.Parent).Transform;
            copy.LocalScale += replacementScale;
            copy.LocalPosition = item.LocalPosition;
            copy.LocalEulerAngles = item.LocalEulerAngles;
            Destroy(item.GameObject);
        }
        placeholders.Clear();
    }
}
