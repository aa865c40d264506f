namespace Kestle;

/// <summary>How a serialized field's type is written and read.</summary>
internal enum SerializedKind
{
    Boolean,
    Integer,
    Single,
    Double,
    String,
    Enum,
    List,
    Array,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    /// <summary>A reference to an engine object (scene object, component or asset).</summary>
    EngineObject,
    /// <summary>A plain class or struct written as an object of its own serialized fields.</summary>
    Record,
}
