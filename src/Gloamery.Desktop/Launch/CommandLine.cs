/*
 * Turns the program's arguments into launch options or one error message, and supplies the text
 * the help shows. Parse walks the list once, left to right: it splits off an inline value, checks
 * the flag with IsKnown, refuses repeats, then stores the value in a changed copy of the options.
 * The first problem ends the walk through Fail, so a result carries either options or an error.
 * Rules between flags wait until the walk is over. The mini-game names come from the content
 * folder, and Parse does not check a scene name against them.
 */
using System.Globalization;

namespace Gloamery.Desktop.Launch;

/// <summary>The desktop program's flags. Values follow their flag as the next argument or after '='.</summary>
public static class CommandLine
{
    public const string DefaultScene = "Loading";

    /// <summary>
    /// The games this text calls "listed below" are not in it: MiniGameList builds that line from
    /// the content folder.
    /// </summary>
    public const string Usage =
        """
        Usage: Gloamery.Desktop [options]

          --scene NAME        start in the scene NAME (default: Loading)
          --scene MiniGame:G  play the mini-game G in its gallery level (games listed below)
                              screens: GameScene (start screen), ScreenSpeech and ScreenChoice
                              (episode 1 held still at its first line and at its choice),
                              ScreenSettings (the settings panel over the start screen),
                              ScreenSuccess and ScreenFail (episode 1's first level won, its
                              prize flying in, and lost, its rewind countdown running),
                              ScreenSkinOffer (episode 1 held still at its skin offer),
                              ScreenSkinMarket (the skin market over the start screen),
                              ScreenSkinBefore and ScreenSkinAfter (its main character close
                              up before and after a skin change), ScreenReview (the store's
                              review sheet over the start screen)
          --frames N          quit after N frames
          --screenshot PATH   write a PNG of the last frame to PATH (and, each time the
                              program gets SIGUSR1 once its window is open, of the next
                              frame it draws)
          --data-dir DIR      keep saved settings, journals and logs in DIR
          --outline           draw the scene's node tree over the game (debugging)
          --stepped-clock     count every frame as 1/60 s, let dates and delays follow
                              the frames and seed the random draws, as the tests do:
                              a given frame shows the same picture however busy the
                              machine (the window checks photograph runs so)
          --record-start-profile PATH
                              start without a window to the start screen and write
                              the compile profile of that start to PATH, then quit
                              (the build does this; given alone)
          --record-font-atlas PATH
                              rasterise the text face's distance field into the
                              atlas file PATH, which a start reads instead of
                              rasterising it, then quit (given alone)
          --help              show this text

        """;

    /// <summary>The games <c>--scene MiniGame:G</c> accepts: the gallery levels found in the content folder.</summary>
    public static string MiniGameList(string contentRoot)
    {
        var names = MiniGameNames(contentRoot);
        // No games gives an empty string rather than a bare heading, so the result can be printed
        // as it is.
        return names.Count == 0 ? string.Empty : "Mini-games: " + string.Join(", ", names) + Environment.NewLine;
    }

    /// <summary>The class names of the gallery's levels (one file per game), in name order.</summary>
    public static IReadOnlyList<string> MiniGameNames(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "Levels", "MiniGames");
        // A missing folder counts as no games. The ordinal sort is needed because the file system
        // promises no order of its own.
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>
    /// A null list throws, while anything a user can mistype comes back as an error in the result.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        // Holds flags after the "=" split and the -h alias, so "--frames 5 --frames=6" is caught
        // as a repeat. The check after the loop also reads it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // The split is at the first "=", so "--data-dir=a=b" has the value "a=b". An index of
            // 2 would mean an empty name: "--=x" stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                flag = arg;
            }

            // Renamed before the repeat check, so "-h --help" counts as --help given twice.
            if (flag is "-h")
            {
                flag = "--help";
            }

            if (!IsKnown(flag))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{flag}'" : $"unexpected argument '{arg}'");
            }

            if (!seen.Add(flag))
            {
                return Fail($"{flag} is given more than once");
            }

            // These flags never take the next argument: in "--outline yes" the word "yes" is read
            // on the next turn and refused as unexpected.
            if (flag is "--help" or "--outline" or "--stepped-clock")
            {
                // "--outline=" is refused too, since its inline value is empty but not null.
                if (inline is not null)
                {
                    return Fail($"{flag} takes no value");
                }

                options = flag switch
                {
                    "--help" => options with { ShowHelp = true },
                    "--outline" => options with { ShowOutline = true },
                    _ => options with { SteppedClock = true },
                };
                continue;
            }

            var value = inline;
            if (value is null)
            {
                // A flag name in the value's place means the value was left out: "--scene --frames
                // 5" reports --scene. A value that equals a flag name can still be given after
                // "=".
                if (i + 1 >= args.Count || IsKnown(args[i + 1]))
                {
                    return Fail($"{flag} needs a value");
                }

                // Moves the loop past the value, which would otherwise be read as a flag on the
                // next turn.
                value = args[++i];
            }

            // Catches "--scene=" and a quoted blank, which the null test above lets through.
            if (string.IsNullOrWhiteSpace(value))
            {
                return Fail($"{flag} needs a value");
            }

            switch (flag)
            {
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, so "+5", "1,000" and " 5" fail, as
                    // does a number too large for an int; "0" parses and is stopped by the second
                    // test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail($"--frames needs a whole number of at least 1, not '{value}'");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--record-start-profile":
                    options = options with { StartProfilePath = value };
                    break;
                case "--record-font-atlas":
                    options = options with { FontAtlasPath = value };
                    break;
                case "--screenshot":
                    if (!string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot writes a PNG: give a path ending in .png, not '{value}'");
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                // Only --data-dir gets here. A new flag with a value needs its own case, or its
                // value would be taken as the data folder.
                default:
                    if (DataFolder(value, out var folder) is { } refused)
                    {
                        return Fail(refused);
                    }

                    options = options with { DataDirectory = folder };
                    break;
            }
        }

        // Checked after the loop so that the order of the flags does not matter. Asking for help
        // lifts the rule.
        foreach (var alone in (ReadOnlySpan<string>)["--record-start-profile", "--record-font-atlas"])
        {
            if (seen.Contains(alone) && seen.Count > 1 && !options.ShowHelp)
            {
                return Fail($"{alone} is given alone");
            }
        }

        return new CommandLineResult(options, null);
    }

    /// <summary>
    /// The folder a --data-dir value names: a leading "~" is the home folder, as a shell would expand
    /// it when the value is quoted or given after "=". Control characters (a pasted line break) and
    /// addresses ("file:...") are refused rather than made into odd folder names. Answers the reason
    /// for a refusal, or null.
    /// </summary>
    private static string? DataFolder(string value, out string folder)
    {
        // The out value must be set on every path; it means something only when the answer is
        // null.
        folder = value;
        if (value.Any(char.IsControl))
        {
            return "--data-dir cannot hold control characters (a line break or a tab); give a folder path";
        }

        if (StartsWithScheme(value))
        {
            return $"--data-dir takes a folder path, not an address like '{value}'";
        }

        if (value == "~" || value.StartsWith("~/", StringComparison.Ordinal))
        {
            // Path.Join is needed here: "~/saves" leaves "/saves", and Path.Combine would take
            // that as rooted and drop the home folder.
            folder = Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), value[1..]);
        }
        else if (value.StartsWith('~'))
        {
            return $"--data-dir cannot expand '{value.Split('/')[0]}' (another user's home); give the full path";
        }

        return null;
    }

    // "file:", "http://", "smb:" and the like: a letter, then letters, digits, "+", "." or "-", then ":".
    // Looked for by hand: the pattern engine's assembly would be loaded on every start for this alone.
    private static bool StartsWithScheme(string value)
    {
        if (value.Length == 0 || !char.IsAsciiLetter(value[0]))
        {
            return false;
        }

        for (var i = 1; i < value.Length; i++)
        {
            var c = value[i];
            if (c == ':')
            {
                return true;
            }

            // A "/" ends the search, so "saves/a:b" is still a folder path although it holds a
            // colon.
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '.' or '-'))
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>
    /// Matches whole names, case included. "-h" is listed because Parse also tests the following
    /// argument, before any alias is applied. A new flag must be added here as well as in Parse.
    /// </summary>
    private static bool IsKnown(string flag) =>
        flag is "--scene" or "--frames" or "--screenshot" or "--data-dir" or "--outline" or "--stepped-clock" or "--record-start-profile" or "--record-font-atlas" or "--help" or "-h";

    private static CommandLineResult Fail(string error) => new(null, error);
}
