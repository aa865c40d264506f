using Kestle;

/// <summary>A designer-made item definition.</summary>
public class ScriptableItem : DataAsset
{
}
