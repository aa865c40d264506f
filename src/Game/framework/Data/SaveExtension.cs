using Kestle;

namespace Brannoc;

/// <summary>Plain records kept as JSON text in the preference store.</summary>
public static class SaveExtension
{
    /// <summary>Stores the JSON text of <paramref name="value"/> under <paramref name="id"/> (into the stored text's own buffer).</summary>
    public static void Save(object value, string id) => RecordJson.ToPreferences(id, value);

    /// <summary>Reads the text under <paramref name="id"/>, if any, over <paramref name="value"/> (fields it lacks keep their values).</summary>
    /// <exception cref="RecordJsonException">The stored text is not a JSON object of the record's fields.</exception>
    public static T Override<T>(string id, T value) where T : class
    {
        if (Preferences.HasKey(id))
            RecordJson.FromJsonOverwrite(Preferences.GetString(id), value);
        return value;
    }

    /// <summary>A new record read from the text under <paramref name="id"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    /// <exception cref="RecordJsonException">The stored text is not a JSON object of the record's fields.</exception>
    public static T Load<T>(string id, T defaultValue) =>
        Preferences.HasKey(id) ? RecordJson.FromJson<T>(Preferences.GetString(id)) : defaultValue;
}
