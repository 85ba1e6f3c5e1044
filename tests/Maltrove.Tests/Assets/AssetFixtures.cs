/*
 * Supplies byte arrays for the assets tests to serve or store: fixed images, an HTML page, and
 * bundle archives that Bundle builds in memory from a name and a list of entries.
 */
namespace Maltrove.Tests.RemoteAssets;

/// <summary>Tiny image files made for these tests (a 4 × 2 PNG, a 2 × 2 JPEG, a 2 × 2 BMP the loader must refuse).</summary>
internal static class AssetFixtures
{
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAIAAADwyuo0AAAACXBIWXMAAAABAAAAAQBPJcTWAAAAD0lEQVR4nGNgqGdAIGQOADOyA/ly/vMhAAAAAElFTkSuQmCC");

    public static readonly byte[] Jpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAgAAAQABAAD//gAQTGF2YzU5LjM3LjEwMAD/2wBDAAgKCgsKCw0NDQ0NDRAPEBAQEBAQEBAQEBASEhIVFRUSEhIQEBISFBQVFRcXFxUVFRUXFxkZGR4eHBwjIyQrKzP/xABMAAEBAAAAAAAAAAAAAAAAAAAABgEBAQAAAAAAAAAAAAAAAAAABgcQAQAAAAAAAAAAAAAAAAAAAAARAQAAAAAAAAAAAAAAAAAAAAD/wAARCAACAAIDASIAAhEAAxEA/9oADAMBAAIRAxEAPwCLAFF/f//Z");

    public static readonly byte[] Bmp = Convert.FromBase64String(
        "Qk1GAAAAAAAAADYAAAAoAAAAAgAAAAIAAAABABgAAAAAABAAAAAAAAAAAAAAAAAAAAAAAAAA/gAA/gAAAAD+AAD+AAAAAA==");

    public static readonly byte[] Html = "<!doctype html><html><body>Not found</body></html>"u8.ToArray();

    /// <summary>A bundle archive: the manifest naming it, then the given entries.</summary>
    public static byte[] Bundle(string name, params (string Path, byte[] Data)[] entries)
    {
        // The archive writes its directory when disposed, so the inner block must end before
        // ToArray; leaveOpen keeps the memory stream usable after that.
        using var memory = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            // The name goes into the JSON unescaped, so it must not contain quotes or backslashes.
            Add(zip, "bundle.json", System.Text.Encoding.UTF8.GetBytes($$"""{"name": "{{name}}"}"""));
            foreach (var (path, data) in entries)
            {
                Add(zip, path, data);
            }
        }

        return memory.ToArray();
    }

    private static void Add(System.IO.Compression.ZipArchive zip, string path, byte[] data)
    {
        // An archive in Create mode allows one open entry at a time, so the stream is closed
        // before the next Add.
        using var stream = zip.CreateEntry(path).Open();
        stream.Write(data);
    }
}
