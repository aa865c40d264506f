using System.Text.Json;

namespace Kestle;

/// <summary>
/// Builds data assets from content files of kind "asset":
/// <c>{"kind":"asset","type":"ItemDefinition","fields":{"reward":5,"type":"Cash"}}</c>.
/// </summary>
internal static class DataAssetLoader
{
    /// <summary>The type a data asset file names, or null when the file is not a data asset.</summary>
    public static Type? AssetType(ContentFile file, JsonElement root)
    {
        if (ContentJson.Kind(file, root) != "asset")
            return null;
        ContentJson.AllowOnly(root, file, null, "kind", "type", "fields");
        var name = ContentJson.RequiredText(root, "type", file, null);
        return ContentTypes.Find(name, typeof(DataAsset), out var problem)
            ?? throw new ContentException(file.DisplayName, null, problem!);
    }

    /// <summary>
    /// Creates the asset of <paramref name="file"/> and sets its fields. <paramref name="register"/> sees the asset
    /// before its fields are read, so assets that reference each other resolve to the same instances.
    /// </summary>
    public static DataAsset Load(ContentFile file, JsonElement root, Type type, Action<DataAsset> register)
    {
        if (type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ContentException(file.DisplayName, null, $"data asset type {type.Name} has no parameterless constructor");
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = Path.GetFileName(file.AssetPath);
        asset.AssetPath = file.AssetPath;
        register(asset);

        if (ContentJson.OptionalObject(root, "fields", file, null) is { } fields)
        {
            try
            {
                new ContentValueReader(ObjectReferences.ForAssets).ReadFields(fields, SerializedType.Of(type)!, asset, "");
            }
            catch (FieldValueException error)
            {
                throw new ContentException(file.DisplayName, null, error.Describe(type), error);
            }
        }
        asset.NotifyLoaded();
        return asset;
    }
}
