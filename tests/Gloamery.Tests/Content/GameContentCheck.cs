/*
 * Checks the shipped documents one path at a time, then checks the check itself. Problems does the
 * work for both theories: it loads the document as a record or as a template, gathers the text
 * keys it shows, and returns a message for each failure, so an empty list means the document
 * passes. The second theory copies the content folder, spoils one file of the copy and expects
 * Problems to report it. xUnit builds a new instance for each row, so _world is fresh each time
 * while Texts is shared.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.TestKit;
using Gloamery.Tests.Episodes;
using Xunit;

namespace Gloamery.Tests.Content;

/// <summary>
/// The whole shipped game's documents loaded as the game loads them: every picture, clip, sound,
/// video, template and record a scene, template or record names is found and reads; every text key a
/// document shows (labels, lines, choices) is in the text table; every sound record has a clip.
/// </summary>
public sealed class GameContentCheck : IDisposable
{
    /// <summary>
    /// Read once from the shipped folder and used for the spoiled copies too, so a key renamed in a
    /// copy is looked up in the unspoiled table and missed.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = TextTable.Read(GameTestWorld.ContentFolder(GameContent.Shipped));
    private readonly GameTestWorld _world = new(startServices: false, content: GameContent.Shipped);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Documents() => ContentDocumentTests.Documents();

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_document_loads_with_what_it_names_and_shows_only_keys_of_the_text_table(string path)
    {
        var problems = Problems(_world.Runtime.GetModule<DocumentLibrary>(), path, Texts);
        Assert.True(problems.Count == 0, path + ":\n" + string.Join("\n", problems));
    }

    /// <summary>What keeps a document from loading or showing its words.</summary>
    internal static List<string> Problems(DocumentLibrary library, string path, IReadOnlyDictionary<string, string> texts)
    {
        // Keys are only gathered inside the try and looked up after it, so those found before a
        // load failure are still checked and reported beside that failure.
        var keys = new List<(string Key, string Where)>();
        var problems = new List<string>();
        try
        {
            if (IsRecord(library, path))
            {
                // The record is asked for by its base type and the case is chosen by its runtime
                // type. A record that is neither a choice nor a sound has only to load.
                switch (library.LoadRecord(path, typeof(ContentRecord)))
                {
                    case OptionData choice:
                        keys.Add((choice.Option1.Text, "option 1"));
                        keys.Add((choice.Option2.Text, "option 2"));
                        break;
                    case SoundData { AudioClip.Count: 0 }:
                        problems.Add("the sound record has no clip: nothing would play");
                        break;
                }
            }
            else
            {
                foreach (var root in library.LoadTemplate(path).Instantiate())
                {
                    // Inactive nodes count as well: a label hidden when the level starts may be
                    // shown later, and its key must exist by then.
                    keys.AddRange(root.GetComponentsInChildren<TextTableLabel>(includeInactive: true).Select(l => (l.key, $"the label on '{l.Node.Name}'")));
                    foreach (var stage in root.GetComponentsInChildren<SequenceSystemBase>(includeInactive: true))
                    {
                        // Stage calls carry arguments of several kinds. Only a string passed to
                        // one of TextMethods is taken as a text key; other calls are passed over,
                        // so a new method that shows text must be added to that set.
                        keys.AddRange(StageGraph.Calls(stage).Where(c => EpisodeContentRules.TextMethods.Contains(c.MethodName) && c.Argument is string)
                            .Select(c => ((string)c.Argument!, $"'{stage.Node.Name}' {c.MethodName}")));
                    }
                }
            }
        }
        catch (DocumentException e)
        {
            // A document that does not load becomes one more message. Exceptions of other types
            // are not caught and fail the test directly.
            problems.Add(e.Message);
        }

        problems.AddRange(keys.Where(k => !texts.ContainsKey(k.Key)).Select(k => $"{k.Where}: the text key \"{k.Key}\" is not in the text table"));
        return problems;
    }

    /// <summary>
    /// Tells the two kinds of document apart by trying to read a template: a refusal whose message
    /// contains "content record" means a record. Rewording that message in the library would break
    /// this. Any other DocumentException passes through to the catch in Problems and is reported
    /// there.
    /// </summary>
    private static bool IsRecord(DocumentLibrary library, string path)
    {
        try
        {
            library.ReadTemplate(path);
            return false;
        }
        catch (DocumentException e) when (e.Message.Contains("content record", StringComparison.Ordinal))
        {
            return true;
        }
    }

    /// <summary>The check finds what it is for: each row spoils a copy of shipped content and names the problem expected.</summary>
    [Theory]
    [InlineData("Levels/E1/Porch", "\"key\": \"", "\"key\": \"no_such_", "is not in the text table")]
    [InlineData("Levels/E1/Porch", "\"arg\": \"e1_l1_", "\"arg\": \"no_such_", "is not in the text table")]
    [InlineData("Data/Sounds/Blip", "\"Sounds/", "\"Sounds/missing_", "Sounds/missing_")]
    [InlineData("Data/Sounds/Blip", "\"AudioClip\": [\n   {\n    \"$asset\": \"Sounds/tap\"\n   }\n  ]", "\"AudioClip\": []", "has no clip")]
    [InlineData("Data/Choices/E1L1Door", "\"Text\": \"", "\"Text\": \"no_such_", "is not in the text table")]
    [InlineData("Levels/E1/Porch", "\"$asset\": \"Animations/Character/", "\"$asset\": \"Animations/Character/Missing", "Missing")]
    public void The_check_refuses_what_the_game_could_not_show(string path, string find, string replace, string expected)
    {
        using var copy = new ScratchFolder("gloamery-content");
        CopyFolder(GameTestWorld.ContentFolder(GameContent.Shipped), copy.Root);
        var file = Path.Combine(copy.Root, path + ".json");
        var text = File.ReadAllText(file);
        // Guards the row itself: if the shipped file no longer contains the text to spoil, the
        // test stops here instead of failing inside ReplaceFirst.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(file, ReplaceFirst(text, find, replace));

        using var world = new GameTestWorld(startServices: false, engineOptions: new EngineOptions { ContentRoot = copy.Root });
        var problems = Problems(world.Runtime.GetModule<DocumentLibrary>(), path, Texts);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces the first match only, so one spot of the file is spoiled. In "xabab" with "ab" to
    /// "c", at is 1 and the result is "xcab". The text must occur: an index of -1 would make the
    /// slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path gives each copied file the same document path as in the
            // shipped folder. The subfolder is created first because File.Copy does not create it,
            // and File.Copy throws if the target file already exists.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
