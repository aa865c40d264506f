/*
 * Turns parsed trees into objects by reflection, either building new ones or laying a tree over a
 * record that already exists. The DeserializeFromPropertyTree overloads end in the internal one,
 * which settles the concrete type, picks a reader by the kind of type and is called again by those
 * readers for nested trees. Populate goes through PopulateRecord instead and joins the building
 * route where a member has to be made anew. Both routes hand one DeserializationArgs down the
 * recursion, so the field list of a type is worked out once per read. A tree that does not fit its
 * target is logged, and reading goes on with a fallback or with whatever can be filled.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>
/// Fills new objects from parsed trees by their fields: a key matches a field name, then an alias; unknown
/// keys are ignored and missing ones leave constructor values.
/// </summary>
public static class JsonDeserializer
{
    /// <summary>
    /// Starts a read with its own DeserializationArgs, so cached field lists live as long as this
    /// one call and its nested reads.
    /// </summary>
    public static object? DeserializeFromPropertyTree(Type type, PropertyTree tree) =>
        DeserializeFromPropertyTree(type, tree, new DeserializationArgs());

    /// <summary>
    /// Passes no name, which marks the tree as a root: its shape is then not checked against the
    /// type.
    /// </summary>
    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? tree, DeserializationArgs args) =>
        DeserializeFromPropertyTree(type, tree, args, null);

    /// <param name="name">The field (or element) the tree is read into, named in the log when its shape does not fit; null for a root.</param>
    internal static object? DeserializeFromPropertyTree(Type? type, PropertyTree? tree, DeserializationArgs args, string? name)
    {
        if (tree is null)
        {
            // The return below covers a Throw that comes back: a missing tree then reads as null.
            Exceptions.Throw(new ArgumentException("Property tree cannot be null", "propertyTree"));
            return null;
        }
        if (type is null)
        {
            Exceptions.Throw(new ArgumentException("Type cannot be null when deserializing object", nameof(type)));
            return null;
        }

        // Must run before the type is examined, because a resolved name replaces it and the rest
        // of the method works with the new type. A refused name ends the read of this tree with
        // null.
        if (tree.GetProperty(JsonSerializer.InstanceTypeKey) is { Value: { Length: > 0 } instanceTypeName } &&
            !TryResolveInstanceType(instanceTypeName, ref type))
            return null;

        // Untyped targets get containers chosen by the JSON shape: [1, 2] becomes an object[],
        // {"a": 1} a Dictionary with string keys. Nested trees come back here with type object and
        // follow the same rule.
        if (type == typeof(object))
            return tree.HasSequentialLayout ? ReadArray(typeof(object[]), tree, args) : FillDictionary(new Dictionary<string, object?>(), tree, args);
        if (type == typeof(PropertyTree))
            return tree;
        // A structure arrived where a single value is expected, such as {"a": 1} for an int. There
        // is nothing to convert, so it is logged and the type's fallback is used.
        if (IsScalar(type))
        {
            JsonValueConverter.ReportMismatch(name ?? type.Name, JsonParser.GetJsonFromPropertyTree(tree));
            return JsonValueConverter.FallbackFor(type);
        }
        // Reports the wrong shape without stopping; the readers below still take what they can
        // from the tree.
        if (name is not null && !FitsShape(type, tree))
            JsonValueConverter.ReportMismatch(name, JsonParser.GetJsonFromPropertyTree(tree));
        // Arrays leave before Create because their size has to be known from the tree when they
        // are made.
        if (type.IsArray)
            return ReadArray(type, tree, args);

        var instance = Create(type);
        if (instance is null)
            return null;
        // The order of the cases matters: a type that reads itself wins even if it is also a list
        // or a map. The list and map cases need a generic type, so a non-generic class derived
        // from List<int> is read as a record by its fields.
        switch (instance)
        {
            case ICustomJsonSerialization custom:
                custom.Deserialize(tree);
                break;
            case IList list when type.IsGenericType:
                FillList(list, ReflectionUtility.GetArrayTypeElementType(type), tree, args);
                break;
            case IDictionary dictionary when type.IsGenericType:
                FillDictionary(dictionary, tree, args);
                break;
            default:
                FillRecord(instance, tree, args);
                break;
        }
        // Comes after the filling, so the callback sees the finished object. Records updated in
        // place by PopulateRecord do not get this call.
        if (instance is IDeserializationCallback callback)
            callback.OnDeserialization(null);
        return instance;
    }

    /// <summary>
    /// Lays <paramref name="tree"/> over an existing record in place: fields by key, nested records field by
    /// field, lists and arrays element-wise, maps key-wise. Value-type records are left alone.
    /// </summary>
    public static void Populate(object target, PropertyTree tree)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(tree);
        // A struct arrives here boxed, so changes would land in the box and not in the caller's
        // variable.
        if (target.GetType().IsValueType)
            return;
        PopulateRecord(target, tree, new DeserializationArgs());
    }

    /// <summary>
    /// A "core_InstanceType" name replaces the requested type only when it names a class of the allow-list
    /// (<see cref="JsonInstanceTypes"/>) that is assignable to it; anything else is refused with an error and read
    /// as none, so input cannot choose what gets created. Reading a <see cref="PropertyTree"/>, a name that is no
    /// kind of tree leaves the tree itself as the result.
    /// </summary>
    private static bool TryResolveInstanceType(string name, ref Type type)
    {
        // The lookup also accepts former names, so saved data can outlive a renamed class.
        var named = ReflectionUtility.GetOwnTypeIncludingFormerNames(name);
        if (type == typeof(PropertyTree) && (named is null || !typeof(PropertyTree).IsAssignableFrom(named)))
            return true;
        // Both tests are needed: the allow-list limits what may be created, and assignability
        // keeps the result usable for the member that asked for it.
        if (named is not null && JsonInstanceTypes.IsAllowed(named) && type.IsAssignableFrom(named))
        {
            type = named;
            return true;
        }
        Log.ErrorFormat("Refused '{0}' as {1}: it is not an allowed implementation of '{2}'.", name, JsonSerializer.InstanceTypeKey, type.FullName);
        return false;
    }

    /// <summary>
    /// Logs a failed construction and returns null, so one type that cannot be built costs its own
    /// member and not the whole read. Exceptions outside the filter's list pass through to the
    /// caller.
    /// </summary>
    private static object? Create(Type type)
    {
        try
        {
            return ReflectionUtility.CreateInstance(type);
        }
        catch (Exception failure) when (failure is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException or TargetInvocationException)
        {
            Log.ErrorFormat("Can't create an instance of type {0} while deserializing: {1}", type.FullName, failure.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes scalars first and nested trees second, so if a name and an alias lead to the same
    /// field, the later write stays. A struct is filled inside its box, and the caller returns that
    /// same box.
    /// </summary>
    private static void FillRecord(object instance, PropertyTree tree, DeserializationArgs args)
    {
        var type = instance.GetType();
        foreach (var (key, property) in tree.Properties)
        {
            if (GetFieldForKey(type, key, args) is { } field)
                ParseAndSetFieldValue(instance, field, property);
        }
        foreach (var (key, sub) in tree.PropertyTrees)
        {
            // Passing the field's name turns on the shape check and gives the log something to
            // point at.
            if (GetFieldForKey(type, key, args) is { } field)
                SetIfAssignable(instance, field, DeserializeFromPropertyTree(field.FieldType, sub, args, field.Name));
        }
    }

    /// <summary>
    /// Differs from FillRecord in looking at a field's present value before reading a nested tree,
    /// so that members the tree does not mention keep their values at every depth reached.
    /// </summary>
    private static void PopulateRecord(object instance, PropertyTree tree, DeserializationArgs args)
    {
        var type = instance.GetType();
        foreach (var (key, property) in tree.Properties)
        {
            if (GetFieldForKey(type, key, args) is { } field)
                ParseAndSetFieldValue(instance, field, property);
        }
        foreach (var (key, sub) in tree.PropertyTrees)
        {
            if (GetFieldForKey(type, key, args) is not { } field)
                continue;
            var current = field.GetValue(instance);
            switch (current)
            {
                // Nothing exists to merge into, so the member is built from scratch.
                case null:
                    SetIfAssignable(instance, field, DeserializeFromPropertyTree(field.FieldType, sub, args, field.Name));
                    break;
                case Array array when array.Rank == 1:
                    PopulateArray(array, instance, field, sub, args);
                    break;
                case IList list when field.FieldType.IsGenericType:
                    PopulateList(list, ReflectionUtility.GetArrayTypeElementType(field.FieldType), sub, args);
                    break;
                case IDictionary dictionary when field.FieldType.IsGenericType:
                    FillDictionary(dictionary, sub, args, overwrite: true);
                    break;
                // These are replaced by a newly read value instead of merged: a custom record
                // fills itself from a whole tree, and a string cannot be changed in place.
                case ICustomJsonSerialization or string:
                    SetIfAssignable(instance, field, DeserializeFromPropertyTree(field.FieldType, sub, args, field.Name));
                    break;
                default:
                    // The value at hand is a boxed copy of the struct in the field, so filling it
                    // would not reach the record.
                    if (current.GetType().IsValueType)
                        break;
                    PopulateRecord(current, sub, args);
                    break;
            }
        }
    }

    /// <summary>
    /// Treats the tree's keys as positions. With two items in the list and keys "0", "1" and "2",
    /// the first two are merged or replaced and the third is appended.
    /// </summary>
    private static void PopulateList(IList list, Type elementType, PropertyTree tree, DeserializationArgs args)
    {
        foreach (var (key, value) in Entries(tree))
        {
            // NumberStyles.None takes digits alone, so the index cannot be negative, and keys such
            // as "core_InstanceType" are skipped.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                continue;
            var existing = index < list.Count ? list[index] : null;
            object? element;
            // An existing object is updated in place and keeps its identity for others that hold
            // it. Structs, strings and empty slots are read anew and stored below.
            if (value is PropertyTree sub && existing is not null && !existing.GetType().IsValueType && existing is not string)
            {
                PopulateRecord(existing, sub, args);
                continue;
            }
            element = value is PropertyTree subTree
                ? DeserializeFromPropertyTree(elementType, subTree, args, "array[" + key + "]")
                : ConvertElement((SmartProperty<string>)value, elementType, "array[" + key + "]");
            // An index beyond the end is dropped, since the list is not padded to reach it.
            if (index < list.Count)
                list[index] = element;
            else if (index == list.Count)
                list.Add(element);
        }
    }

    /// <summary>
    /// An array cannot grow, so the first pass finds the length needed and the second writes the
    /// elements. It does not shrink either: a tree with fewer entries leaves the tail as it was.
    /// </summary>
    private static void PopulateArray(Array array, object owner, FieldInfo field, PropertyTree tree, DeserializationArgs args)
    {
        var elementType = array.GetType().GetElementType()!;
        var length = array.Length;
        foreach (var (key, _) in Entries(tree))
        {
            // Length is the highest index plus one: an array of 2 with keys up to "3" needs 4.
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index >= length)
                length = index + 1;
        }
        if (length != array.Length)
        {
            // The larger copy must be stored in the field before filling, because the owner still
            // refers to the old array. The elements written afterwards go into the copy the owner
            // now holds.
            var grown = Array.CreateInstance(elementType, length);
            Array.Copy(array, grown, array.Length);
            array = grown;
            field.SetValue(owner, array);
        }
        foreach (var (key, value) in Entries(tree))
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                continue;
            var existing = array.GetValue(index);
            if (value is PropertyTree sub && existing is not null && !existing.GetType().IsValueType && existing is not string)
                PopulateRecord(existing, sub, args);
            else
                array.SetValue(value is PropertyTree subTree
                    ? DeserializeFromPropertyTree(elementType, subTree, args, "array[" + key + "]")
                    : ConvertElement((SmartProperty<string>)value, elementType, "array[" + key + "]"), index);
        }
    }

    /// <summary>
    /// Appends to a newly created list. An entry that cannot be read still takes a slot, holding
    /// the element type's fallback, so the number of items matches the tree.
    /// </summary>
    private static void FillList(IList list, Type elementType, PropertyTree tree, DeserializationArgs args)
    {
        var index = 0;
        foreach (var (_, property) in tree.Properties)
            list.Add(ConvertElement(property, elementType, "array[" + index++ + "]"));
        foreach (var (key, sub) in tree.PropertyTrees)
            list.Add(Coerce(DeserializeFromPropertyTree(elementType, sub, args, "array[" + key + "]"), elementType));
    }

    /// <summary>
    /// Serves both routes: new maps are filled with overwrite off, existing ones with it on. A type
    /// without exactly two generic arguments is treated as string to object.
    /// </summary>
    private static object FillDictionary(IDictionary dictionary, PropertyTree tree, DeserializationArgs args, bool overwrite = false)
    {
        var arguments = dictionary.GetType().GetGenericArguments();
        var keyType = arguments.Length == 2 ? arguments[0] : typeof(string);
        var valueType = arguments.Length == 2 ? arguments[1] : typeof(object);
        foreach (var (key, property) in tree.Properties)
            Put(dictionary, key, keyType, ConvertElement(property, valueType, "value"), overwrite);
        foreach (var (key, sub) in tree.PropertyTrees)
            Put(dictionary, key, keyType, Coerce(DeserializeFromPropertyTree(valueType, sub, args, "value"), valueType), overwrite);
        return dictionary;
    }

    /// <summary>
    /// The key text goes through the same converter as values, which allows keys other than
    /// strings. An entry whose key cannot be converted is dropped.
    /// </summary>
    private static void Put(IDictionary dictionary, string keyText, Type keyType, object? value, bool overwrite)
    {
        var key = JsonValueConverter.GetSerializedValue(new JsonProperty(keyText), keyType, "key", out var ok);
        if (!ok || key is null)
            return;
        // With overwrite off, the first of two texts that convert to the same key wins.
        if (overwrite || !dictionary.Contains(key))
            dictionary[key] = value;
    }

    private static object ReadArray(Type type, PropertyTree tree, DeserializationArgs args)
    {
        var elementType = type.GetElementType();
        if (elementType is null)
        {
            Log.WarningFormat("Could not fetch array element type from array of type {0}", type);
            return Array.Empty<object>();
        }
        var rank = type.GetArrayRank();
        var lengths = new int[rank];
        var level = tree;
        // Takes each dimension's length from the first entry of the level above. For an int[,] and
        // [[1,2,3],[4,5,6]], the outer tree counts 2 and its entry "0" counts 3, giving 2 by 3.
        // Later rows do not change the size: longer ones are cut, shorter ones are padded with
        // fallbacks. A level without nested trees makes the deeper lengths 0.
        for (var d = 0; d < rank; d++)
        {
            lengths[d] = level?.Count ?? 0;
            level = level?.PropertyTrees.Count > 0 ? level.GetPropertyTree("0") : null;
        }
        var array = Array.CreateInstance(elementType, lengths);
        if (rank == 1)
        {
            for (var i = 0; i < lengths[0]; i++)
                array.SetValue(ReadElement(tree, i.ToString(CultureInfo.InvariantCulture), elementType, args), i);
            return array;
        }
        var indices = new int[rank];
        FillDimension(array, tree, 0, indices, elementType, args);
        return array;
    }

    /// <summary>
    /// Walks one dimension per call. The indices array is shared by the whole recursion; each level
    /// sets its own slot, so at the last dimension it holds the full position. A missing row leaves
    /// its elements at the values the new array started with.
    /// </summary>
    private static void FillDimension(Array array, PropertyTree tree, int dimension, int[] indices, Type elementType, DeserializationArgs args)
    {
        for (var i = 0; i < array.GetLength(dimension); i++)
        {
            indices[dimension] = i;
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (dimension == array.Rank - 1)
                array.SetValue(ReadElement(tree, key, elementType, args), indices);
            else if (tree.PropertyTrees.TryGetValue(key, out var sub))
                FillDimension(array, sub, dimension + 1, indices, elementType, args);
        }
    }

    /// <summary>
    /// Looks among the scalars, then the nested trees. A key found in neither gives the fallback:
    /// {"a": 1} read as int[] makes one slot, but there is no key "0" to fill it.
    /// </summary>
    private static object? ReadElement(PropertyTree tree, string key, Type elementType, DeserializationArgs args)
    {
        if (tree.Properties.TryGetValue(key, out var property))
            return ConvertElement(property, elementType, "array[" + key + "]");
        if (tree.PropertyTrees.TryGetValue(key, out var sub))
            return Coerce(DeserializeFromPropertyTree(elementType, sub, args, "array[" + key + "]"), elementType);
        return JsonValueConverter.FallbackFor(elementType);
    }

    /// <summary>The first field named exactly <paramref name="key"/>, else the first whose alias is <paramref name="key"/>.</summary>
    public static FieldInfo? GetFieldForKey(Type type, string key, DeserializationArgs args)
    {
        // Two passes, so that an exact name beats an alias on an earlier field. If field A has the
        // alias "B" and a field B follows, the key "B" goes to B.
        var fields = args.GetFields(type);
        foreach (var field in fields)
        {
            if (field.Name == key)
                return field;
        }
        foreach (var field in fields)
        {
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(true)?.Alias == key)
                return field;
        }
        return null;
    }

    /// <summary>Sets a field from a scalar; the text "null" (quoted or not) sets none, or the zero value.</summary>
    public static void ParseAndSetFieldValue(object instance, FieldInfo field, SmartProperty<string> property)
    {
        if (property.Value == "null")
        {
            field.SetValue(instance, JsonValueConverter.FallbackFor(field.FieldType));
            return;
        }
        var value = JsonValueConverter.GetSerializedValue(property, field.FieldType, field.Name, out var ok);
        // After a failed conversion a reference field keeps its present value, while a value-type
        // field takes whatever the converter returned.
        if (ok || field.FieldType.IsValueType)
            field.SetValue(instance, value);
    }

    /// <summary>
    /// Unlike ParseAndSetFieldValue, this treats just the bare null as none; a quoted "null" in a
    /// list or map goes to the converter as text. The success flag is dropped because the slot has
    /// to be filled either way.
    /// </summary>
    private static object? ConvertElement(SmartProperty<string> property, Type elementType, string name)
    {
        if (property is JsonProperty { ObjectType: JsonObjectType.Null })
            return JsonValueConverter.FallbackFor(elementType);
        return JsonValueConverter.GetSerializedValue(property, elementType, name, out _);
    }

    /// <summary>
    /// Guards FieldInfo.SetValue, which throws on a value of the wrong type. Null is stored in
    /// reference and nullable fields; a plain struct or number field keeps what it has.
    /// </summary>
    private static void SetIfAssignable(object instance, FieldInfo field, object? value)
    {
        if (value is null ? !field.FieldType.IsValueType || Nullable.GetUnderlyingType(field.FieldType) is not null : field.FieldType.IsInstanceOfType(value))
            field.SetValue(instance, value);
    }

    /// <summary>
    /// Makes a nested result fit to store: null or a value of another type becomes the target's
    /// fallback, so the list, array or map does not throw on it.
    /// </summary>
    private static object? Coerce(object? value, Type target) =>
        value is null || target.IsInstanceOfType(value) ? value ?? JsonValueConverter.FallbackFor(target) : JsonValueConverter.FallbackFor(target);

    /// <summary>Lists and arrays read from JSON arrays, records and maps from JSON objects; untyped targets take either.</summary>
    private static bool FitsShape(Type type, PropertyTree tree)
    {
        if (type == typeof(object) || type == typeof(PropertyTree) || typeof(ICustomJsonSerialization).IsAssignableFrom(type))
            return true;
        return ReflectionUtility.IsListOrArray(type) == tree.HasSequentialLayout;
    }

    private static bool IsScalar(Type type)
    {
        // Unwraps nullables first, so int? counts as a scalar just as int does.
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime);
    }

    /// <summary>
    /// Presents both tables of a tree as one sequence, scalars first. A value is thus either a
    /// PropertyTree or a SmartProperty&lt;string&gt;, which is what the casts in PopulateList and
    /// PopulateArray rely on.
    /// </summary>
    private static IEnumerable<(string Key, object Value)> Entries(PropertyTree tree)
    {
        foreach (var (key, property) in tree.Properties)
            yield return (key, property);
        foreach (var (key, sub) in tree.PropertyTrees)
            yield return (key, sub);
    }
}
