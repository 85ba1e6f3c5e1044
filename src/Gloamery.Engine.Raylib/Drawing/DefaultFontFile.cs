namespace Gloamery.Engine.Raylib;

/// <summary>
/// The face the window draws its text in: the one shipped beside the program (DejaVu Sans, in
/// <c>Fonts/</c>), so every machine shows the same letters and the start looks nothing up. Only when
/// that file is missing (a damaged install) is the system's sans-serif face asked for.
/// </summary>
public static class DefaultFontFile
{
    /// <summary>The shipped face's path under the program's folder.</summary>
    public const string ShippedRelativePath = "Fonts/DejaVuSans.ttf";

    private static readonly Lazy<string?> Chosen = new(
        static () => Find(AppContext.BaseDirectory, SystemFontLocator.FindSans), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The font file to draw with (looked for once per process), or null when neither the shipped nor a system face is there.</summary>
    public static string? Find() => Chosen.Value;

    internal static string? Find(string programFolder, Func<string?> systemFace)
    {
        var shipped = Path.Combine(programFolder, ShippedRelativePath);
        if (File.Exists(shipped))
        {
            return shipped;
        }

        EngineLog.Warning($"The program's font {shipped} is missing; text is drawn in the system's sans-serif face.");
        return systemFace();
    }
}
