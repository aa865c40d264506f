namespace Kestle;

/// <summary>
/// A value that does not fit its serialized field; <see cref="RecordJson"/> and the content loader turn it
/// into their own exception with the file, object or record it came from.
/// </summary>
internal sealed class FieldValueException(string fieldPath, string problem, bool unknownField = false) : Exception(problem)
{
    /// <summary>The field, relative to the record being read, e.g. "SkinsList[2].AdsWatched".</summary>
    public string FieldPath { get; } = fieldPath;

    public bool UnknownField { get; } = unknownField;

    /// <summary>The problem in words, naming the field and the type that owns it.</summary>
    public string Describe(Type owner) => UnknownField
        ? $"unknown field '{FieldPath}' on {owner.Name}"
        : $"field '{FieldPath}' of {owner.Name} {Message}";
}
