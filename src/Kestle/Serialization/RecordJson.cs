using System.Text;
using System.Text.Json;

namespace Kestle;

/// <summary>
/// JSON of plain records, the way the engine writes saved data: compact text of the serialized fields
/// (see <see cref="SerializeFieldAttribute"/>), base-class fields first, each class's in declaration order.
/// </summary>
/// <remarks>
/// Values: booleans as true/false; integers and enums as decimal numbers; float and double as the shortest
/// text that reads back to the same value ("0.1", "1", "1E+20"; NaN and infinities as "NaN", "Infinity",
/// "-Infinity"); texts quoted (none as ""); lists and arrays as JSON arrays (none as []); nested records as
/// objects (none as an object of the record's defaults); System.Numerics vectors and quaternions as
/// {"x":..,"y":..(,"z":..,"w":..)}; engine objects as {"instanceID":n} (0 for none), which reads back as none
/// because instance ids change from run to run. Properties and fields of other types are not written.
/// All methods are thread-safe; the field lists are built once per type.
/// </remarks>
public static class RecordJson
{
    /// <summary>The compact JSON text of <paramref name="record"/>'s serialized fields.</summary>
    /// <exception cref="ArgumentException">The value is not a record (a class or struct of our own, or an engine object).</exception>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RecordJsonWriter.Write(record, RootType(record.GetType()));
    }

    /// <summary>
    /// Stores the text <see cref="ToJson"/> gives under <paramref name="key"/> of the open preferences. A record saved
    /// again and again under a key has its text kept per top-level field on the calling thread, and only the fields
    /// whose values changed since the last save are written again (see <see cref="RecordTextCache"/>); the stored
    /// text reuses its buffer, so saving makes no new string.
    /// </summary>
    public static void ToPreferences(string key, object record)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(record);
        var store = Preferences.Store;
        var shape = RootType(record.GetType());
        var caches = savedTexts ??= new Dictionary<string, RecordTextCache>(StringComparer.Ordinal);
        if (!caches.TryGetValue(key, out var cache) || cache.Type != shape)
        {
            cache = new RecordTextCache(shape);
            if (caches.Count < MaxSavedTexts || caches.ContainsKey(key))
                caches[key] = cache;
        }
        var scratch = fieldScratch ??= new StringBuilder(256);
        try
        {
            store.SetText(key, cache.Write(record, scratch));
        }
        catch
        {
            // A field's values may now be ahead of its text.
            caches.Remove(key);
            throw;
        }
        finally
        {
            scratch.Clear();
            if (scratch.Capacity > 64 * 1024)
                fieldScratch = null;
        }
    }

    /// <summary>Keys whose saved texts a thread keeps per field; saves under further keys are written whole.</summary>
    private const int MaxSavedTexts = 16;

    [ThreadStatic]
    private static Dictionary<string, RecordTextCache>? savedTexts;

    [ThreadStatic]
    private static StringBuilder? fieldScratch;

    /// <summary>A new <typeparamref name="T"/> (defaults from its initialisers) with the fields the text gives.</summary>
    /// <exception cref="RecordJsonException">The text is not a JSON object, or a value does not fit its field.</exception>
    public static T FromJson<T>(string text) => (T)FromJson(text, typeof(T));

    /// <inheritdoc cref="FromJson{T}"/>
    public static object FromJson(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shape = RootType(type);
        if (shape.Kind == SerializedKind.EngineObject)
            throw new ArgumentException($"{type.Name} is an engine object: create it through the engine, then use FromJsonOverwrite.", nameof(type));
        var record = shape.CreateInstance();
        Overwrite(text, record, shape);
        return record;
    }

    /// <summary>
    /// Reads the text over <paramref name="target"/>: fields the text gives are replaced (lists and arrays whole),
    /// fields it leaves out keep their values, keys that name no field are ignored.
    /// </summary>
    /// <exception cref="RecordJsonException">The text is not a JSON object, or a value does not fit its field;
    /// fields before the faulty one may already have been set.</exception>
    public static void FromJsonOverwrite(string text, object target)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
            throw new ArgumentException($"{type.Name} is a struct: a boxed copy would be overwritten, not the caller's value; use FromJson.", nameof(target));
        Overwrite(text, target, RootType(type));
    }

    private static void Overwrite(string text, object target, SerializedType shape)
    {
        JsonDocument document;
        try
        {
            document = FieldValueReader.Parse(text);
        }
        catch (JsonException error)
        {
            throw new RecordJsonException($"RecordJson: the text for {shape.Type.Name} is not valid JSON: {error.Message}", null, error);
        }
        catch (ArgumentException error)
        {
            // A raw lone surrogate: the text is not valid UTF-16, so it cannot be read as JSON.
            throw new RecordJsonException($"RecordJson: the text for {shape.Type.Name} is not valid UTF-16: {error.Message}", null, error);
        }

        using (document)
        {
            try
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    throw new RecordJsonException($"RecordJson: the text for {shape.Type.Name} is not a JSON object but {document.RootElement.ValueKind.ToString().ToLowerInvariant()}.");
                FieldValueReader.Records.ReadFields(document.RootElement, shape, target, "");
            }
            catch (FieldValueException error)
            {
                throw new RecordJsonException($"RecordJson: {error.Describe(shape.Type)}.", error.FieldPath, error);
            }
            catch (InvalidOperationException error)
            {
                // The parser accepts escaped lone surrogates but cannot turn them into a string.
                throw new RecordJsonException($"RecordJson: the text for {shape.Type.Name} holds an invalid text value: {error.Message}", null, error);
            }
        }
    }

    private static SerializedType RootType(Type type)
    {
        if (SerializedType.Of(type) is { Kind: SerializedKind.Record or SerializedKind.EngineObject } shape)
            return shape;
        throw new ArgumentException($"{type.Name} is not a plain record: RecordJson reads and writes classes and structs of the game by their fields.", nameof(type));
    }
}
