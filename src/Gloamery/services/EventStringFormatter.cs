/*
 * Builds the identifier texts that EventManager sends as event parameters; the longer numeric
 * forms extend the shorter ones, so changing one part's form changes every text containing it.
 */
using System.Globalization;

namespace Tarnwey;

/// <summary>The fixed text forms of analytics identifiers: "E01", "L04", "S02", "O01", joined with "_".</summary>
public static class EventStringFormatter
{
    /// <summary>
    /// Pads to at least two digits and cuts nothing: 4 gives "E04", 123 gives "E123".
    /// </summary>
    public static string Episode(int episode) => string.Format(CultureInfo.InvariantCulture, "E{0:00}", episode);

    public static string Level(int level) => string.Format(CultureInfo.InvariantCulture, "L{0:00}", level);

    public static string Stage(int stage) => string.Format(CultureInfo.InvariantCulture, "S{0:00}", stage);

    public static string OptionText(int option) => string.Format(CultureInfo.InvariantCulture, "O{0:00}", option);

    public static string Format(int episode, int level) => Episode(episode) + "_" + Level(level);

    public static string Format(int episode, int level, int stage) => Format(episode, level) + "_" + Stage(stage);

    public static string Format(int episode, int level, int stage, int option) => Format(episode, level, stage) + "_" + OptionText(option);

    /// <summary>
    /// A null character leaves its place empty but keeps both separators: null with 5 gives
    /// "SKIN__05".
    /// </summary>
    public static string Format(string? character, int skinId) =>
        string.Format(CultureInfo.InvariantCulture, "SKIN_{0}_{1:00}", character?.ToUpperInvariant() ?? string.Empty, skinId);
}
