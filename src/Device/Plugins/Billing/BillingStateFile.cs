using System.Text.Json;
using Device.IO;

namespace Device.Plugins.Billing;

/// <summary>
/// The owned purchases kept between runs, as the store's servers keep them between app starts: a JSON file
/// written whole and atomically after every change.
/// </summary>
internal static class BillingStateFile
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    // The instants a purchase time in Unix milliseconds can stand for.
    private static readonly long MinPurchaseTime = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxPurchaseTime = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    /// <summary>The owned purchases, and the number the next purchase gets.</summary>
    public static (List<StoreRecord> Records, long NextPurchaseNumber) Load(string path)
    {
        var state = JsonSerializer.Deserialize<State>(File.ReadAllText(path), Options)
            ?? throw new InvalidDataException("the file holds null");
        if (state.NextPurchaseNumber < 0)
            throw new InvalidDataException("NextPurchaseNumber is negative");
        var records = (state.Purchases ?? []).Select(Validate).ToList();
        var tokens = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < records.Count; i++)
        {
            if (!tokens.Add(records[i].Token))
                throw new InvalidDataException($"purchases[{i}] repeats the token of an earlier purchase");
        }
        return (records, state.NextPurchaseNumber);
    }

    public static void Save(string path, IEnumerable<StoreRecord> records, long nextPurchaseNumber)
    {
        var state = new State
        {
            NextPurchaseNumber = nextPurchaseNumber,
            Purchases = [.. records.Select(r => new Entry
            {
                Token = r.Token,
                ProductId = r.ProductId,
                OrderId = r.OrderId,
                PurchaseTime = r.PurchaseTimeMilliseconds,
                Pending = r.Pending,
                Acknowledged = r.Acknowledged,
            })],
        };
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(state, Options));
    }

    private static StoreRecord Validate(Entry? entry, int index)
    {
        if (entry is null)
            throw new InvalidDataException($"purchases[{index}] is null");
        if (string.IsNullOrEmpty(entry.Token) || string.IsNullOrEmpty(entry.ProductId))
            throw new InvalidDataException($"purchases[{index}] lacks its token or product id");
        if (entry.PurchaseTime < MinPurchaseTime || entry.PurchaseTime > MaxPurchaseTime)
            throw new InvalidDataException($"purchases[{index}] has a purchase time out of range");
        return new StoreRecord
        {
            Token = entry.Token,
            ProductId = entry.ProductId,
            PurchaseTimeMilliseconds = entry.PurchaseTime,
            OrderId = entry.OrderId ?? "",
            Pending = entry.Pending,
            Acknowledged = entry.Acknowledged,
        };
    }

    private sealed class State
    {
        public long NextPurchaseNumber { get; set; }
        public List<Entry>? Purchases { get; set; }
    }

    private sealed class Entry
    {
        public string? Token { get; set; }
        public string? ProductId { get; set; }
        public string? OrderId { get; set; }
        public long PurchaseTime { get; set; }
        public bool Pending { get; set; }
        public bool Acknowledged { get; set; }
    }
}
