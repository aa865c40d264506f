using System.Text;
using System.Text.Json.Nodes;

namespace Velmora.Ostrel;

/// <summary>
/// The impression records waiting for upload, oldest first, each with its JSON text made once: the stored list is
/// written again after every impression, and its text is the records' texts joined as a JSON array.
/// </summary>
internal sealed class PendingImpressions
{
    private readonly List<JsonObject> records = [];
    private readonly List<string?> texts = [];
    private readonly StringBuilder joined = new();

    public int Count => records.Count;

    public JsonObject this[int index] => records[index];

    public void Add(JsonObject record)
    {
        records.Add(record);
        texts.Add(null);
    }

    public void RemoveOldest(int count)
    {
        records.RemoveRange(0, count);
        texts.RemoveRange(0, count);
    }

    public void Remove(JsonObject record)
    {
        var index = records.IndexOf(record);
        if (index < 0)
            return;
        records.RemoveAt(index);
        texts.RemoveAt(index);
    }

    public void Clear()
    {
        records.Clear();
        texts.Clear();
    }

    /// <summary>Forgets the kept text of a record that was changed.</summary>
    public void Changed(JsonObject record)
    {
        var index = records.IndexOf(record);
        if (index >= 0)
            texts[index] = null;
    }

    /// <summary>The compact JSON text of the record at <paramref name="index"/>.</summary>
    public string TextOf(int index) => texts[index] ??= records[index].ToJsonString();

    /// <summary>The records as one compact JSON array, as <see cref="JsonArray.ToJsonString"/> writes it.</summary>
    public string ToJsonArray()
    {
        joined.Clear().Append('[');
        for (var i = 0; i < records.Count; i++)
        {
            if (i > 0)
                joined.Append(',');
            joined.Append(TextOf(i));
        }
        var text = joined.Append(']').ToString();
        if (joined.Capacity > 256 * 1024)
            joined.Capacity = 1024;
        return text;
    }
}
