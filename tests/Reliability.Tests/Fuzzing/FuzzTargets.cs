/*
 * Builds the list of parsers to fuzz, pairing each with valid samples, a function that feeds it
 * bytes and the exceptions that count as its refusal. FuzzRun first feeds the samples unchanged
 * and records a crash if one is refused, then feeds mutated ones. A feed function returns true for
 * input read and false for input refused, and throws FuzzFault when the parser's answer
 * contradicts itself. Where the format can be written again, the function also does a round trip.
 * Functions that decode with Encoding.UTF8 give their parser replacement characters for invalid
 * bytes; the others pass the raw bytes on.
 */
using System.Text;
using Bank;
using Bank.Web.Protocol;
using Brannoc;
using Device.Plugins.Billing;
using Kestle;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;
using Tavrin.Serialization.Json;
using Tavrin.Serialization.PropertyList;
using Velmora.Ostrel;

namespace Reliability.Tests.Fuzzing;

/// <summary>Every parser that reads text from outside the program (files, servers, pages), with valid samples.</summary>
public static class FuzzTargets
{
    private const string SavedRecordSample =
        """{"ItemData":[500,3,0,0,0],"StorageData":[4,4,2,0],"CurrentBank":1,"TutorialStage":7,"TutorialCompleted":false,"IsNoAdsEnabled":true}""";

    /// <summary>
    /// The saveKey value is itself JSON inside a string, so mutations also hit escaped quotes.
    /// </summary>
    private const string PreferencesSample =
        """{"version":1,"values":{"saveKey":{"string":"{\"ItemData\":[5]}"},"volume":{"float":0.5},"consent_status_Analytics":{"int":1}}}""";

    private const string QueueAnswerSample =
        """{"app":"com.example.bank","ad_units":{"banner":[{"app_id":"a","app_name":"A","click_url":"http://127.0.0.1:1/c","impression_url":"http://127.0.0.1:1/i","app_type":"game","assets":{"standard":"http://127.0.0.1:1/b.png","ipad":"http://127.0.0.1:1/w.png"}}],"interstitial":[{"app_id":"b","assets":{"html":"http://127.0.0.1:1/i.html","video":"http://127.0.0.1:1/i.png"}}],"rewarded":[],"video":[{"app_id":"c","assets":{"video":"http://127.0.0.1:1/s.png"}}]}}""";

    private const string ReceiptSample =
        """{"orderId":"GPA.1","packageName":"com.example.bank","productId":"noads","purchaseTime":1700000000000,"purchaseState":0,"purchaseToken":"token-1","acknowledged":false}""";

    /// <summary>
    /// The two purchases differ in their flags, and the second has a null OrderId, so the round
    /// trip covers both forms.
    /// </summary>
    private const string StoredPurchasesSample =
        """{"NextPurchaseNumber":3,"Purchases":[{"Token":"t-1","ProductId":"noAds","OrderId":"GPA.1","PurchaseTime":1700000000000,"Pending":false,"Acknowledged":true},{"Token":"t-2","ProductId":"moneyPack1","OrderId":null,"PurchaseTime":0,"Pending":true,"Acknowledged":false}]}""";

    /// <summary>
    /// These are separate samples, so a splice can join the start of one kind of message to the end
    /// of another.
    /// </summary>
    private static readonly string[] PageMessageSamples =
    [
        """{"type":"screen","width":720,"height":1280,"dpi":320}""",
        """{"type":"touch","phase":"began","finger":0,"x":10.5,"y":20}""",
        """{"type":"mouse","phase":"down","button":0,"x":1,"y":2}""",
        """{"type":"key","phase":"down","code":"KeyW"}""",
        """{"type":"answer","dialog":3,"button":1}""",
        """{"type":"webviewAd","dialog":2,"button":0}""",
        """{"type":"language","name":"English"}""",
        """{"type":"purchase","product":"noads"}""",
    ];

    /// <summary>A record read must write out and read back as the same record: nothing of it is lost.</summary>
    private static bool SavedRecord(byte[] input)
    {
        var record = RecordJson.FromJson<PlayerData>(Encoding.UTF8.GetString(input));
        var written = RecordJson.ToJson(record);
        // The comparison is between two written texts, not with the input, because spacing or
        // unknown members of the input need not survive. What must hold is that writing, reading
        // and writing again gives the same text.
        if (RecordJson.ToJson(RecordJson.FromJson<PlayerData>(written)) != written)
            throw new FuzzFault("the saved record does not read back as itself");
        return true;
    }

    /// <summary>A refused file names its problem; a read one writes out and reads back with the same values.</summary>
    private static bool PreferenceFileText(byte[] input)
    {
        var values = PreferenceFile.Decode(input, out var problem);
        if (values is null)
        {
            // The target lists no refusal exceptions, so a null result with a reason is the only
            // accepted way to refuse; an exception counts as a crash.
            if (string.IsNullOrEmpty(problem))
                throw new FuzzFault("a refused preference file gave no reason");
            return false;
        }
        var bytes = Array.Empty<byte>();
        var length = PreferenceFile.Encode(values, new StringBuilder(), [], ref bytes);
        // Encode hands back its buffer through the ref argument and returns the length used, so
        // only that part of the buffer is decoded.
        var again = PreferenceFile.Decode(bytes[..length], out problem) ?? throw new FuzzFault("written preferences do not read back: " + problem);
        // Equal counts together with every original key being found prove that the two key sets
        // are the same, with nothing lost or added.
        if (again.Count != values.Count || values.Any(pair => !again.TryGetValue(pair.Key, out var value) || !Same(value, pair.Value)))
            throw new FuzzFault("written preferences read back with other values");
        return true;
    }

    /// <summary>
    /// Float.Equals is used instead of == because NaN equals itself under Equals; with ==, a NaN
    /// that was kept correctly would look like a changed value.
    /// </summary>
    private static bool Same(PreferenceValue a, PreferenceValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && a.Float.Equals(b.Float) && a.Text == b.Text;

    private static bool Configuration(byte[] input)
    {
        var tree = JsonParser.ParseDocument(Encoding.UTF8.GetString(input));
        // The result is dropped: the call is there so that turning the parsed tree back into JSON
        // is fuzzed too.
        JsonParser.GetJsonFromPropertyTree(tree);
        return true;
    }

    private static bool PropertyList(byte[] input)
    {
        var list = PropertyListReader.Parse(input);
        // Reading the values as text exercises a second step after parsing. Only the top level of
        // a dictionary is walked; a list with another root counts as read once parsed.
        if (list is PropertyListDictionary dictionary)
            foreach (var key in dictionary.Keys)
                PropertyListReader.TextOf(dictionary[key]);
        return true;
    }

    /// <summary>A remote number either parses or falls back to the default (logged); it never throws.</summary>
    private static bool RemoteValue(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        // The single | runs both parsers even when the first succeeds, where || would skip the
        // integer one. One success is enough to count as read.
        return RemoteNumbers.TryParseFloat(text, out _) | RemoteNumbers.TryParseInt(text, out _);
    }

    /// <summary>
    /// JSON that parses but yields no queueAdUnits counts as refused, so the sample must contain ad
    /// units.
    /// </summary>
    private static bool AdServerAnswer(byte[] input) =>
        Json.DeserializeFromString<QueueResponse>(Encoding.UTF8.GetString(input))?.queueAdUnits is not null;

    private static bool Receipt(byte[] input) => SignedReceipt.Read(Encoding.UTF8.GetString(input)) is not null;

    /// <summary>A purchase's signed JSON read for its acknowledgement: unreadable JSON counts as not acknowledged.</summary>
    private static bool PurchaseJson(byte[] input)
    {
        // The answer is ignored, since both true and false are valid. The input always counts as
        // read unless the call throws, and with no refusals listed a throw is a crash.
        GooglePurchase.IsAcknowledged(Encoding.UTF8.GetString(input));
        return true;
    }

    /// <summary>The collector's answer to an upload is its "ok" or a problem to log, never an empty one.</summary>
    private static bool CollectorAnswer(byte[] input) =>
        AdImpressionTracker.AnswerProblem(Encoding.UTF8.GetString(input)) switch
        {
            null => true,
            "" => throw new FuzzFault("a refused collector answer gave no reason"),
            _ => false,
        };

    /// <summary>
    /// The phone's file of owned purchases, as its billing plugin reads it at start: read or refused with one of the
    /// errors the plugin sets a file aside for; one read writes out and reads back with the same purchases.
    /// </summary>
    private static bool StoredPurchases(byte[] input)
    {
        // BillingStateFile works on paths, so each input gets a folder of its own. It is deleted
        // in the finally block, also when loading refuses the input by throwing.
        var folder = Directory.CreateTempSubdirectory("bank-fuzz-billing-");
        try
        {
            var path = Path.Combine(folder.FullName, "billing-purchases.json");
            File.WriteAllBytes(path, input);
            var (records, next) = BillingStateFile.Load(path);
            var again = Path.Combine(folder.FullName, "again.json");
            BillingStateFile.Save(again, records, next);
            var (reread, nextAgain) = BillingStateFile.Load(again);
            // Both the next purchase number and the records must match, and SequenceEqual also
            // requires the same order.
            if (nextAgain != next || !reread.Select(Fields).SequenceEqual(records.Select(Fields)))
                throw new FuzzFault("written purchases read back with other values");
            return true;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Turns a record into one text so that two lists can be compared by content. A field added to
    /// StoreRecord is checked by the round trip only once it is added here.
    /// </summary>
    private static string Fields(StoreRecord r) => $"{r.Token}|{r.ProductId}|{r.OrderId}|{r.PurchaseTimeMilliseconds}|{r.Pending}|{r.Acknowledged}";

    /// <summary>
    /// Text in which no field is found counts as refused.
    /// </summary>
    private static bool StoredPurchaseFields(byte[] input) => StoredFields.Parse(Encoding.UTF8.GetString(input), ';').Count > 0;

    private static bool PageMessage(byte[] input)
    {
        if (ClientMessageParser.TryParse(input, out _, out var error))
            return true;
        return string.IsNullOrEmpty(error) ? throw new FuzzFault("a refused page message gave no reason") : false;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads a real content file as a sample. This happens while All is initialised, so a missing
    /// file makes the use of this whole class fail, not just one target.
    /// </summary>
    private static byte[] Content(string path) => File.ReadAllBytes(Path.Combine(GameSession.DefaultContentFolder, path));

    /// <summary>
    /// Static initialisers run in textual order, so All must stay below PageMessageSamples, which
    /// would otherwise still be null here. Names must be unique, because the test finds its target
    /// by name with Single.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("saved record", [Utf8(RecordJson.ToJson(new PlayerData())), Utf8(SavedRecordSample)], SavedRecord, typeof(RecordJsonException)),
        new("preference file", [Utf8(PreferencesSample)], PreferenceFileText),
        new("configuration", [Content("Core/config.json"), Utf8("""{"shop":{"price":"20","items":[1,2.5,"x",true,null]}}""")], Configuration, typeof(InvalidJsonFormatException)),
        new("property list", [Content("Android/AndroidConfiguration.plist")], PropertyList, typeof(PropertyListFormatException)),
        new("remote values", [Utf8("60"), Utf8("0.25"), Utf8("-3"), Utf8("1e3")], RemoteValue),
        new("ad server answer", [Utf8(QueueAnswerSample)], AdServerAnswer, typeof(InvalidJsonFormatException)),
        new("purchase receipt", [Utf8(ReceiptSample), Utf8("""{"productId":"noads","purchaseToken":"t","purchaseState":4}""")], Receipt),
        new("stored purchase fields", [Utf8("productId:noads;token:abc;state:Succeeded")], StoredPurchaseFields),
        new("page message", [.. PageMessageSamples.Select(Utf8)], PageMessage),
        new("purchase JSON", [Utf8(ReceiptSample)], PurchaseJson),
        new("collector answer", [Utf8("""{"status":"ok"}"""), Utf8("""{"message":"kept","status":"ok"}""")], CollectorAnswer),
        new("stored purchases", [Utf8(StoredPurchasesSample)], StoredPurchases, typeof(System.Text.Json.JsonException), typeof(InvalidDataException),
            typeof(NotSupportedException), typeof(ArgumentException), typeof(InvalidOperationException)),
    ];
}
