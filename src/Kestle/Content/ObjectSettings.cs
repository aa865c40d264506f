/*
 * Turns the optional settings of a content object into typed values, then writes them onto a game
 * object as a separate step. Parse checks the JSON and throws a ContentException naming the file
 * and object path when a value is unusable; it touches no game object. A key that is absent
 * becomes null, and Apply skips nulls, so the target keeps what it already had.
 */
using System.Numerics;
using System.Text.Json;

namespace Kestle;

/// <summary>The optional object settings of content (tag, layer, active flag, local pose) and their application.</summary>
internal sealed class ObjectSettings
{
    /// <summary>
    /// Parse looks these names up by its own literals, so a renamed or new setting must change in
    /// both places.
    /// </summary>
    public static readonly string[] Keys = ["tag", "layer", "active", "position", "rotation", "scale"];

    public string? Tag { get; private init; }
    public int? Layer { get; private init; }
    public bool? Active { get; private init; }
    public Vector3? Position { get; private init; }
    /// <summary>
    /// Euler angles, assigned to the transform's LocalEulerAngles.
    /// </summary>
    public Vector3? Rotation { get; private init; }
    public Vector3? Scale { get; private init; }

    public static ObjectSettings Parse(JsonElement json, ContentFile file, string objectPath)
    {
        int? layer = null;
        if (json.TryGetProperty("layer", out var layerJson))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number. It returns
            // false for 2.5, while 32 parses but fails the range.
            if (layerJson.ValueKind != JsonValueKind.Number || !layerJson.TryGetInt32(out var value) || value is < 0 or > 31)
                throw new ContentException(file.DisplayName, objectPath, "'layer' must be a number from 0 to 31");
            layer = value;
        }
        bool? active = null;
        if (json.TryGetProperty("active", out var activeJson))
        {
            // An explicit null is rejected too; only leaving the key out means "not set".
            if (activeJson.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException(file.DisplayName, objectPath, "'active' must be true or false");
            active = activeJson.GetBoolean();
        }
        return new ObjectSettings
        {
            Tag = ContentJson.OptionalText(json, "tag", file, objectPath),
            Layer = layer,
            Active = active,
            Position = Vector(json, "position", file, objectPath, Vector3.Zero),
            Rotation = Vector(json, "rotation", file, objectPath, Vector3.Zero),
            Scale = Vector(json, "scale", file, objectPath, Vector3.One),
        };
    }

    /// <summary>Applies the settings that are given; the pose is local to the object's parent.</summary>
    public void Apply(GameObject target)
    {
        if (Tag is not null)
            target.Tag = Tag;
        if (Layer is { } layer)
            target.Layer = layer;
        if (Position is { } position)
            target.Transform.LocalPosition = position;
        if (Rotation is { } rotation)
            target.Transform.LocalEulerAngles = rotation;
        if (Scale is { } scale)
            target.Transform.LocalScale = scale;
        // Comes last, so anything activation sets off finds the tag, layer and pose in place.
        if (Active is { } active)
            target.SetActive(active);
    }

    /// <summary>
    /// The start value is only handed to the reader; an absent key gives null, not start.
    /// </summary>
    private static Vector3? Vector(JsonElement json, string key, ContentFile file, string objectPath, Vector3 start)
    {
        if (!json.TryGetProperty(key, out var value))
            return null;
        try
        {
            return (Vector3)FieldValueReader.Records.Read(value, SerializedType.Of(typeof(Vector3))!, start, key)!;
        }
        catch (FieldValueException error)
        {
            // The reader is given only the key, so the file and object path are added here.
            throw new ContentException(file.DisplayName, objectPath, $"'{key}' {error.Message}", error);
        }
    }
}
