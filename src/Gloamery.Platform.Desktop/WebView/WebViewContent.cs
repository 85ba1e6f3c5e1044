using System.Text.Json;

namespace Gloamery.Platform.Desktop.WebView;

/// <summary>
/// What a show request hands the web view: the local host page and the content JSON
/// {"$asset_path_0$": local path of the content file}. The desktop web view runs no HTML; it checks
/// that the page is there and shows the content file itself.
/// </summary>
public sealed record WebViewContent(string HostPath, string ContentPath)
{
    public const string AssetPathKey = "$asset_path_0$";

    /// <summary>Larger content files are refused rather than read into memory.</summary>
    public const long MaxContentBytes = 64L * 1024 * 1024;

    /// <summary>The request's files, or why they cannot be shown.</summary>
    public static WebViewContent? Read(string? hostPath, string? contentJson, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(hostPath) || !File.Exists(hostPath))
        {
            error = $"the host page '{hostPath}' is not on the device";
            return null;
        }

        string? path;
        try
        {
            using var doc = JsonDocument.Parse(contentJson ?? string.Empty);
            path = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(AssetPathKey, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException e)
        {
            error = "the contents are not JSON: " + e.Message;
            return null;
        }

        if (string.IsNullOrWhiteSpace(path))
        {
            error = $"the contents name no \"{AssetPathKey}\"";
            return null;
        }

        var file = new FileInfo(path);
        if (!file.Exists)
        {
            error = $"the content file '{path}' is not on the device";
            return null;
        }

        if (file.Length > MaxContentBytes)
        {
            error = $"the content file '{path}' is larger than {MaxContentBytes} bytes";
            return null;
        }

        return new WebViewContent(hostPath, file.FullName);
    }
}
