using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bank.AdServer;

/// <summary>The local ad server's answer to a queue request: for each unit asked for, the promoted apps of that unit.</summary>
internal static class QueueAnswer
{
    /// <summary>The units a request may name, as the wire names them.</summary>
    public static readonly string[] Units = ["banner", "video", "interstitial", "rewarded"];

    /// <summary>Reads a request body: its "app_id" and "ad_units"; false with the reason for anything else (a member named twice too).</summary>
    public static bool TryParseRequest(ReadOnlySpan<byte> body, out string appId, out List<string> units, out string problem)
    {
        appId = "";
        units = [];
        problem = "";
        try
        {
            if (JsonNode.Parse(body) is not JsonObject request)
            {
                problem = "The body is not a JSON object.";
                return false;
            }
            if (request["app_id"] is not JsonValue id || !id.TryGetValue(out string? text) || string.IsNullOrEmpty(text))
            {
                problem = "\"app_id\" is missing.";
                return false;
            }
            appId = text;
            if (request["ad_units"] is not JsonArray list)
            {
                problem = "\"ad_units\" is not a list.";
                return false;
            }
            foreach (var unit in list)
            {
                if (unit is JsonValue value && value.TryGetValue(out string? name) && Units.Contains(name))
                    units.Add(name);
            }
            return true;
        }
        catch (JsonException failure)
        {
            problem = "The body is not JSON: " + failure.Message;
            return false;
        }
        catch (ArgumentException)
        {
            // the object's members are read into a dictionary when first asked for
            problem = "The body names a member twice.";
            return false;
        }
        catch (InvalidOperationException)
        {
            // a text escaping a lone surrogate, which no string can hold
            problem = "The body has a text that is not valid Unicode.";
            return false;
        }
    }

    /// <summary>The answer's JSON, or null when no promoted app fits the units (the server answers 204).</summary>
    public static byte[]? Build(AdServerContent content, string appId, IReadOnlyCollection<string> units, Uri server)
    {
        var queues = new JsonObject();
        var any = false;
        foreach (var unit in Units.Where(units.Contains))
        {
            var list = new JsonArray();
            foreach (var app in content.PromotedApps.Where(a => a.Units.Contains(unit) && a.AppId != appId))
                list.Add(Element(content, app, unit, server));
            any |= list.Count > 0;
            queues[unit] = list;
        }
        if (!any)
            return null;
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["app"] = appId, ["ad_units"] = queues });
    }

    private static JsonObject Element(AdServerContent content, PromotedApp app, string unit, Uri server)
    {
        string Creative(string kind)
        {
            var (width, height) = content.SizeOf(kind);
            return new Uri(server, CreativeFiles.CreativePath(app.AppId, kind, width, height)).AbsoluteUri;
        }
        string Page(string hostUnit) =>
            content.HostPages.TryGetValue(hostUnit, out var file) ? new Uri(server, CreativeFiles.PagePath(file)).AbsoluteUri : "";

        JsonObject assets = unit switch
        {
            "banner" => new JsonObject { ["standard"] = Creative("banner"), ["ipad"] = Creative("bannerWide") },
            "video" => new JsonObject { ["video"] = Creative("video") },
            _ => new JsonObject { ["html"] = Page(unit), ["video"] = Creative(unit) },
        };
        return new JsonObject
        {
            ["app_id"] = app.AppId,
            ["app_store_product_page_id"] = "",
            ["alternative_click_url"] = "",
            ["app_name"] = app.AppName,
            ["click_url"] = new Uri(server, "track/click/" + app.AppId).AbsoluteUri,
            ["impression_url"] = app.ImpressionTracking ? new Uri(server, "track/impression/" + app.AppId).AbsoluteUri : "",
            ["app_type"] = app.AppType,
            ["assets"] = assets,
        };
    }
}
