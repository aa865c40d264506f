using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Kestle;

namespace Velmora.Ostrel;

public sealed partial class AdImpressionTracker
{
    /// <summary>The longest wait between two attempts of one record.</summary>
    public const float MaxRetrySeconds = 300f;

    private float failCount;
    private bool impressionSending;
    private bool warnedNoAddress;

    public bool IsSending => impressionSending;

    /// <summary>The upload waiting for the collector's answer, if any.</summary>
    public Task? InFlight { get; private set; }

    /// <summary>The wait before the next attempt: the count of failures so far, cubed (1, 8, 27 s ...), at most <see cref="MaxRetrySeconds"/>.</summary>
    public float TimeForNextRetry()
    {
        failCount++;
        return Math.Min(failCount * failCount * failCount, MaxRetrySeconds);
    }

    private void StartSending()
    {
        if (!impressionSending && impressionList.Count > 0)
            StartRoutine(SendingImpressionData());
    }

    /// <summary>Uploads the oldest record until none is left; a record leaves the list once the collector has answered it for good.</summary>
    private IEnumerator SendingImpressionData()
    {
        impressionSending = true;
        try
        {
            while (impressionList.Count > 0)
            {
                if (BaseAddress() is not { } baseAddress)
                    yield break;
                var record = impressionList[0];
                record["request_timestamp"] = Seconds();
                impressionList.Changed(record);
                var body = Encoding.UTF8.GetBytes(record.ToJsonString());
                var api = record["ad_mediation"] is JsonValue mediation && mediation.TryGetValue<string>(out var name) && name == "MoPub"
                    ? MoPubServerApi
                    : IronSourceServerApi;
                var request = ImpressionUploader.PostAsync(new Uri(baseAddress, api + ServerVersion), body);
                InFlight = request;
                while (!request.IsCompleted)
                    yield return null;
                InFlight = null;
                var answer = request.Result;
                if (answer.Status == 200)
                {
                    failCount = 0;
                    ReadAnswer(answer.Body);
                }
                else if (IsPermanent(answer.Status))
                {
                    failCount = 0;
                    Debug.LogError("AdImpressionTracker :: SendingImpressionData :: Refused :: " + answer.Status + "; the record is dropped");
                }
                else
                {
                    yield return new WaitForSeconds(TimeForNextRetry());
                    continue;
                }
                // The list may have dropped its oldest records meanwhile: remove this one, wherever it is now.
                impressionList.Remove(record);
                StoreImpressions(forceWrite: false);
            }
        }
        finally
        {
            InFlight = null;
            impressionSending = false;
        }
    }

    /// <summary>A refusal that a retry cannot change: a 4xx other than 408 (time-out) and 429 (too many requests).</summary>
    private static bool IsPermanent(int status) => status is >= 400 and < 500 and not 408 and not 429;

    private static void ReadAnswer(string body)
    {
        if (AnswerProblem(body) is { } problem)
            Debug.LogError("AdImpressionTracker :: SendingImpressionData :: " + problem);
        else
            Debug.Log("AdImpressionTracker :: SendingImpressionData :: OK");
    }

    /// <summary>What is wrong with the collector's 200 answer, as its log line names it; null when it says "ok".</summary>
    internal static string? AnswerProblem(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is not JsonObject reply || !reply.TryGetPropertyValue("status", out var status))
                throw new FormatException("no \"status\" member");
            return status is JsonValue value && value.TryGetValue<string>(out var text) && text == "ok"
                ? null
                : "Server Error :: " + MessageOf(reply);
        }
        // A member named twice is refused by the object's first lookup (ArgumentException).
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return "Can't Deserialize server response :: " + e.Message;
        }
    }

    private static string MessageOf(JsonObject reply) =>
        reply["message"] switch
        {
            null => "",
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            var other => other.ToJsonString(),
        };

    private Uri? BaseAddress()
    {
        var address = CollectorAddress;
        if (address is null && !warnedNoAddress)
        {
            warnedNoAddress = true;
            Debug.LogWarning("AdImpressionTracker :: SendingImpressionData :: no collector address; records wait");
        }
        return address;
    }
}
