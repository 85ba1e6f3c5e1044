using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloamery.Tools.QuibServer;

/// <summary>Builds the body of a successful "api/queue" answer for a request, as the scenario wants it.</summary>
public static class QueueAnswer
{
    /// <param name="requestBody">The queue request.</param>
    /// <param name="baseUrl">The server's address, for the creatives' URLs.</param>
    /// <param name="variant">One of <see cref="QuibScenario.QueueBodies"/>.</param>
    /// <param name="copies">For "huge": how many times each unit's creatives are repeated.</param>
    public static string Build(string requestBody, string baseUrl, string variant, int copies = 1)
    {
        string appId = "";
        var units = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(requestBody);
            if (doc.RootElement.TryGetProperty("app_id", out var app) && app.ValueKind == JsonValueKind.String)
            {
                appId = app.GetString() ?? "";
            }

            if (doc.RootElement.TryGetProperty("ad_units", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                units.AddRange(list.EnumerateArray().Where(u => u.ValueKind == JsonValueKind.String).Select(u => u.GetString()!));
            }
        }
        catch (JsonException)
        {
            // An unreadable request still gets an answer: the client's error handling is what is tried here.
        }

        switch (variant)
        {
            case "malformed":
                return "{\"app\":\"" + appId + "\",\"ad_units\":{\"banner\":[{\"app_id\":";
            case "array":
                return "[{\"app\":\"" + appId + "\"}]";
            case "no-ad-units":
                return new JsonObject { ["app"] = appId }.ToJsonString();
        }

        var adUnits = new JsonObject();
        foreach (var unit in CreativeCatalog.Units.Where(units.Contains))
        {
            var array = new JsonArray();
            var empty = variant == "empty-arrays" || (variant == "empty-banners" && unit == "banner");
            if (!empty)
            {
                for (var copy = 0; copy < (variant == "huge" ? Math.Max(1, copies) : 1); copy++)
                {
                    foreach (var c in CreativeCatalog.All.Where(c => c.Unit == unit))
                    {
                        // "no-assets": the second unit's first creative lacks its assets, so the first unit is handed over before the error.
                        var withAssets = !(variant == "no-assets" && unit == units.Skip(1).FirstOrDefault() && c == CreativeCatalog.All.First(x => x.Unit == unit));
                        array.Add(CreativeCatalog.ToJson(c, baseUrl, withAssets));
                    }
                }
            }

            adUnits[unit] = array;
        }

        return new JsonObject
        {
            ["app"] = variant == "other-app" ? "com.example.another.app" : appId,
            ["ad_units"] = adUnits,
        }.ToJsonString();
    }
}
