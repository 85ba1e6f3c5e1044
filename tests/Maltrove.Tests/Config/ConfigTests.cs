/*
 * Follows the configuration from loading, through typed nodes and merged patches, to patches that
 * are stored and applied again at the next load. LoadConfig keeps its result, so a test sets its
 * text with UseConfigText before the first load, and uses ResetConfigCache or forceReload to make
 * it read again. A permanent patch lives in three places that must agree: the patch file, the
 * counter-patch file that undoes it, and two saved settings with the configuration's digest and
 * the patch's id. Problems are mostly reported through the log, so many checks read the messages
 * the fixture recorded.
 */
using Gloamery.Engine.Storage;
using Maltrove.Config;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLoggerConfigurator;
using Maltrove.Tests.Support;
using Xunit;

namespace Maltrove.Tests.Config;

public class ConfigTests
{
    /// <summary>
    /// Each top-level key serves some test: audio and frozen feed the nodes of the same name, and
    /// flat is a plain leaf for the patch tests. The expected values below depend on this text.
    /// </summary>
    private const string BuiltIn = """
        {"audio":{"volume":0.5,"title":"calm","levels":[1,2],"slots":[0,0],"limits":{"a":1,"b":2},"inner":{"depth":1}},
         "frozen":{"value":1},"other":{"x":"1"},"keep":{"k":"v"},"flat":"f"}
        """;

    [Fact]
    public void The_shipped_configuration_loads_with_its_digest_and_nodes()
    {
        using var fx = new EngineFixture();
        Maltrove.Config.Config config = ConfigTools.LoadConfig();
        Assert.Same(config, ConfigTools.LoadConfig());
        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.Matches("^[0-9a-f]{32}$", ConfigTools.GetConfigHash());
        Assert.Equal("false", config.GetProperty("diagnostics/throwExceptions")!.Value);

        var node = config.GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey)!;
        Assert.Equal(Severity.Warning | Severity.Error, node.releaseBuildFilterSettings.typeFilter);
        Assert.Equal((Severity)int.MaxValue, node.devBuildFilterSettings.typeFilter);
        Assert.Equal(typeof(FilteredLogger.Output.EngineOutput), node.OutputProviderType);
        Assert.Empty(fx.Framework.Errors);
    }

    /// <summary>
    /// The default node is kept for the path, so the second request gives the same object and the
    /// message is logged once. The test still uses the first node afterwards, which keeps it held.
    /// </summary>
    [Fact]
    public void A_missing_key_gives_one_default_node_while_it_is_held()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        Maltrove.Config.Config config = ConfigTools.LoadConfig();
        var first = config.GetDeserializedPropertyTree<AudioNode>("nothing/here");
        var second = config.GetDeserializedPropertyTree<AudioNode>("nothing/here");
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1f, first!.volume);
        Assert.Single(fx.Framework.Infos, i => i == "Could not find property tree data under nothing/here. Defaulting values!");
    }

    /// <summary>
    /// One node is kept for each path, together with its type. Asking for audio as OtherNode logs
    /// an error and replaces the kept AudioNode, so the next request for OtherNode gives that same
    /// new object.
    /// </summary>
    [Fact]
    public void A_subtree_asked_for_as_another_type_is_made_again()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        Maltrove.Config.Config config = ConfigTools.LoadConfig();
        var audio = config.GetDeserializedPropertyTree<AudioNode>("audio")!;
        Assert.Same(audio, config.GetDeserializedPropertyTree<AudioNode>("audio"));
        Assert.Equal(("calm", 0.5f, 2), (audio.title, audio.volume, audio.limits["b"]));

        var other = config.GetDeserializedPropertyTree<OtherNode>("audio");
        Assert.NotNull(other);
        Assert.Contains(fx.Framework.Errors, e => e.StartsWith("Requested property tree as type 'Maltrove.Tests.Config.OtherNode' is incompatible with instance cache (type 'Maltrove.Tests.Config.AudioNode')", StringComparison.Ordinal));
        Assert.Same(other, config.GetDeserializedPropertyTree<OtherNode>("audio"));
    }

    /// <summary>
    /// Rows hold the tree, the patch and the result. A subtree gives way to the text null but not
    /// to another single value, so 5 leaves it whole. Two subtrees are merged key by key, and a
    /// leaf gives way to a subtree. A key that changes its kind moves to the end, as a does in the
    /// first and fourth rows, while a leaf that only gets a new value keeps its place.
    /// </summary>
    public static TheoryData<string, string, string> MergeCases => new()
    {
        { """{"a":{"b":"1"},"c":"2"}""", """{"a":"null"}""", """{"c":"2","a":"null"}""" },
        { """{"a":{"b":"1"},"c":"2"}""", """{"a":5}""", """{"c":"2","a":{"b":"1"}}""" },
        { """{"a":{"b":"1"}}""", """{"a":{"c":true},"n":{"x":[1]}}""", """{"a":{"b":"1","c":true},"n":{"x":[1]}}""" },
        { """{"a":"1","b":{"c":"2"}}""", """{"a":{"z":1}}""", """{"b":{"c":"2"},"a":{"z":1}}""" },
        { """{"a":1}""", """{"a":"text","b":false}""", """{"a":"text","b":false}""" },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Merging_a_patch(string tree, string patch, string expected)
    {
        using var fx = new FrameworkFixture();
        PropertyTree target = Maltrove.Json.GetPropertyTreeFromJson(tree);
        target.Update(Maltrove.Json.GetPropertyTreeFromJson(patch));
        Assert.Equal(expected, Maltrove.Json.GetJsonFromPropertyTree(target));
        // The warning is tied to the one row where a number meets a subtree, so it must be absent
        // from the others.
        Assert.Equal(patch == """{"a":5}""", fx.Warnings.Contains("The change from PropertyTree to Property is not supported for values other than 'null'!"));
    }

    /// <summary>
    /// Handlers may read any part of the tree, so no event may show a half-merged state: each one
    /// below already sees x=10 and z=30. The subtree's leaf comes before x although the patch names
    /// x first. The leaf y gets the value it already had, so it raises nothing. The changed trees
    /// report last, inner before outer.
    /// </summary>
    [Fact]
    public void Leaf_change_events_come_after_the_whole_merge_in_order_of_change_then_the_merged_trees_say_they_changed()
    {
        using var fx = new FrameworkFixture();
        PropertyTree tree = Maltrove.Json.GetPropertyTreeFromJson("""{"x":"1","s":{"y":"2","z":"3"}}""");
        var seen = new List<string>();
        // Each entry records the whole state as the handler sees it, not only its own change; that
        // is what shows whether the merge had finished.
        void Watch(string path) => tree.GetProperty(path)!.ValueChangedFrom += (now, before) =>
            seen.Add($"{path}:{before}->{now} x={tree.GetProperty("x")!.Value} z={tree.GetProperty("s/z")!.Value}");
        Watch("x");
        Watch("s/y");
        Watch("s/z");
        tree.GetPropertyTree("s")!.ObjectChanged += _ => seen.Add("s changed");
        tree.ObjectChanged += _ => seen.Add("root changed");
        tree.Update(Maltrove.Json.GetPropertyTreeFromJson("""{"x":"10","s":{"z":"30","y":"2"}}"""));
        Assert.Equal(new[] { "s/z:3->30 x=10 z=30", "x:1->10 x=10 z=30", "s changed", "root changed" }, seen);
    }

    [Fact]
    public void A_patch_updates_live_nodes_in_place_by_reflection()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        Maltrove.Config.Config config = ConfigTools.LoadConfig();
        var audio = config.GetDeserializedPropertyTree<AudioNode>("audio")!;
        var frozen = config.GetDeserializedPropertyTree<FrozenNode>("frozen")!;
        // Held to prove that a nested object is changed in place, so references taken earlier stay
        // valid.
        Inner inner = audio.inner;
        int updates = 0;
        audio.UpdatedExternally += () => updates++;

        // Sequences are addressed by index and maps by key. The text NULL sets a string to null
        // whatever its case, and nope names no field, so it is reported while the rest still
        // applies.
        ConfigTools.ApplyPatch("""
            {"audio":{"volume":0.25,"title":"NULL","levels":{"3":7},"limits":{"b":5,"c":9},"inner":{"label":"x"},
                      "inners":{"1":{"depth":4}},"storedCount":3,"hiddenCount":3,"nope":1},
             "frozen":{"value":2}}
            """, permanent: false);

        Assert.Equal(0.25f, audio.volume);
        Assert.Null(audio.title);
        // The list had two items and the patch sets index 3, so index 2 is filled with 0, the
        // default of its type.
        Assert.Equal(new[] { 1, 2, 0, 7 }, audio.levels);
        // Only keys the map already has are updated: b goes from 2 to 5, but c is not added.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 5 }, audio.limits);
        Assert.Same(inner, audio.inner);
        Assert.Equal(("x", 1), (inner.label, inner.depth));
        // Padding a list of objects leaves null in the gap, so readers of a patched list must
        // expect it.
        Assert.Null(audio.inners[0]);
        Assert.Equal(4, audio.inners[1].depth);
        Assert.Equal((3, 0), (audio.StoredCount, audio.HiddenCount));
        Assert.Contains("Could not find field `hiddenCount` for object of type <Maltrove.Tests.Config.AudioNode>", fx.Framework.Errors);
        // Nine entries under audio, two of them refused, still make one notification for the node.
        Assert.Equal((1, 1), (updates, audio.UpdatedCount));
        // FrozenNode turns external updates down, so the object keeps 1 while the tree behind it
        // already says 2, as the last check shows.
        Assert.Equal(1, frozen.value);
        Assert.Contains("Could not find field `nope` for object of type <Maltrove.Tests.Config.AudioNode>", fx.Framework.Errors);
        Assert.Equal("2", config.GetProperty("frozen/value")!.Value);
    }

    public static TheoryData<string, string> HostilePatches => new()
    {
        // A string is a leaf: its length field is not the patch's to set.
        { """{"audio":{"title":{"_stringLength":2}}}""", "Patch gives an object for the field `title` of <Maltrove.Tests.Config.AudioNode>, which holds a single value" },
        // An event's delegate is no field deserialization sets.
        { """{"audio":{"UpdatedExternally":{"_methodPtr":"0"}}}""", "Could not find field `UpdatedExternally` for object of type <Maltrove.Tests.Config.AudioNode>" },
        // An object that is not configuration data is never entered.
        { """{"audio":{"attachment":{"m_ChunkLength":"0"}}}""", "The field `attachment` of <Maltrove.Tests.Config.AudioNode> holds a System.Text.StringBuilder, which is not configuration data" },
        // A list is not padded to an index far past its end.
        { """{"audio":{"levels":{"1002":7}}}""", "Patch index 1002 is more than 1000 past the end of the sequence (2 items). The sequence will not be updated!" },
    };

    /// <summary>
    /// Each patch tries to reach something deserialization would not set. It must end in the given
    /// error and leave the node's data as it was, including the object in attachment, which the
    /// patch must not step into.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostilePatches))]
    public void A_live_patch_reaches_only_what_deserialization_would_set(string patch, string error)
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        var audio = ConfigTools.LoadConfig().GetDeserializedPropertyTree<AudioNode>("audio")!;
        var notes = new System.Text.StringBuilder("abc");
        audio.attachment = notes;
        int updates = 0;
        audio.UpdatedExternally += () => updates++;

        ConfigTools.ApplyPatch(patch, permanent: false);

        Assert.True(fx.Framework.Errors.Any(e => e.StartsWith(error, StringComparison.Ordinal)), string.Join(" | ", fx.Framework.Errors));
        Assert.Equal("calm", audio.title);
        Assert.Equal(4, audio.title!.Length);
        Assert.Equal(new[] { 1, 2 }, audio.levels);
        Assert.Same(notes, audio.attachment);
        Assert.Equal("abc", notes.ToString());

        // The node still reacts to the next, sound patch.
        ConfigTools.ApplyPatch("""{"audio":{"volume":0.75}}""", permanent: false);
        // The number of notifications is left open, because it isn't fixed whether the refused
        // patch raised one too; the valid patch must raise at least one.
        Assert.Equal(0.75f, audio.volume);
        Assert.True(updates >= 1);
    }

    [Fact]
    public void An_array_a_patch_would_lengthen_is_not_touched()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        var audio = ConfigTools.LoadConfig().GetDeserializedPropertyTree<AudioNode>("audio")!;
        int updates = 0;
        audio.UpdatedExternally += () => updates++;
        // Index 0 would fit, but index 2 lies past the two slots, so the array is refused as a
        // whole and 0 does not become 5.
        ConfigTools.ApplyPatch("""{"audio":{"slots":{"0":5,"2":6}}}""", permanent: false);
        Assert.Equal(new[] { 0, 0 }, audio.slots);
        Assert.Contains("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!", fx.Framework.Errors);

        // The refused key x of levels does not stop slots in the same patch from being updated.
        ConfigTools.ApplyPatch("""{"audio":{"slots":{"1":5}, "levels":{"x":1}}}""", permanent: false);
        Assert.Equal(new[] { 0, 5 }, audio.slots);
        Assert.Contains("Patch key 'x' of a sequence is not a decimal index. The sequence will not be updated!", fx.Framework.Errors);
        // One notification for each patch, even for the first, whose only change was refused.
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// Walks through the life of a stored patch: applied and saved, applied again after a restart,
    /// undone by its successor, and recognised when it comes twice.
    /// </summary>
    [Fact]
    public void A_permanent_patch_is_stored_re_applied_and_undone_by_the_next_one()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        Maltrove.Config.Config live = ConfigTools.LoadConfig();

        const string first = """{"audio":{"title":"loud","extra":"e"},"added":{"n":1},"flat":"g"}""";
        ConfigTools.ApplyPatch(first, permanent: true);
        Assert.Equal(first, File.ReadAllText(fx.PersistentFile(ConfigTools.LastPatchFilename)));
        // The counter-patch holds the old value of each leaf the patch changed, and null for what
        // the patch added, such as extra and added. Applying it brings the earlier values back.
        Assert.Equal("""{"added":null,"flat":"f","audio":{"title":"calm","extra":null}}""",
            File.ReadAllText(fx.PersistentFile(ConfigTools.LastCounterPatchFilename)));
        Assert.Equal(ConfigTools.GetConfigHash(), SavedSettings.GetString(ConfigTools.PatchedConfigHashKey));
        Assert.Equal(ConfigTools.GetChecksum(first), SavedSettings.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal("loud", live.GetProperty("audio/title")!.Value);

        // Dropping the kept configuration plays a restart: the next load reads the built-in text
        // and puts the stored patch on top, in a new object.
        ConfigTools.ResetConfigCache();
        Maltrove.Config.Config restarted = ConfigTools.LoadConfig();
        Assert.NotSame(live, restarted);
        Assert.Equal(("loud", "1", "g"), (restarted.GetProperty("audio/title")!.Value, restarted.GetProperty("added/n")!.Value, restarted.GetProperty("flat")!.Value));

        const string second = """{"audio":{"volume":0.1}}""";
        ConfigTools.ApplyPatch(second, permanent: true);
        // The first patch is undone before the second is applied, so title and flat return to
        // their built-in values and don't pile up with the new volume.
        Assert.Equal(("calm", "0.1", "f"), (restarted.GetProperty("audio/title")!.Value, restarted.GetProperty("audio/volume")!.Value, restarted.GetProperty("flat")!.Value));
        // Undoing an added subtree leaves a leaf with the text null in the live tree; the key
        // itself does not go away.
        Assert.Equal("null", restarted.GetProperty("added")!.Value);
        // Computed after the first patch was undone, so it mentions only what the second one
        // changed.
        Assert.Equal("""{"audio":{"volume":0.5}}""", File.ReadAllText(fx.PersistentFile(ConfigTools.LastCounterPatchFilename)));

        // Recognised as the patch already in force, so it is only noted in the log.
        ConfigTools.ApplyPatch(second, permanent: true);
        Assert.Contains("New patch is identical to currently applied one", fx.Framework.Infos);

        ConfigTools.ResetConfigCache();
        Maltrove.Config.Config again = ConfigTools.LoadConfig();
        Assert.Equal(("calm", "0.1"), (again.GetProperty("audio/title")!.Value, again.GetProperty("audio/volume")!.Value));
    }

    [Fact]
    public void A_patch_that_is_not_permanent_changes_only_the_live_configuration()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        ConfigTools.ApplyPatch("""{"flat":"temporary"}""", permanent: false);
        Assert.Equal("temporary", ConfigTools.LoadConfig().GetProperty("flat")!.Value);
        Assert.False(File.Exists(fx.PersistentFile(ConfigTools.LastPatchFilename)));
        // Nothing was written to disk, so the next load finds only the built-in text.
        ConfigTools.ResetConfigCache();
        Assert.Equal("f", ConfigTools.LoadConfig().GetProperty("flat")!.Value);
    }

    /// <summary>
    /// A null digest stands for the one of the current configuration, worked out when the test
    /// runs. The last column says whether an error is expected: a patch with another digest is
    /// dropped without one, while an unreadable file of this build is reported.
    /// </summary>
    public static TheoryData<string, string?, string, bool> StoredPatchCases => new()
    {
        // another build's digest, an empty saved digest, a corrupt patch of this build, a corrupt or empty counter-patch
        { """{"flat":"patched"}""", "0123456789abcdef0123456789abcdef", """{"flat":"f"}""", false },
        { """{"flat":"patched"}""", "", """{"flat":"f"}""", false },
        { """{"flat":"patc""", null, """{"flat":"f"}""", true },
        { """{"flat":"patched"}""", null, """{"flat":""", true },
        { """{"flat":"patched"}""", null, "", true },
    };

    [Theory]
    [MemberData(nameof(StoredPatchCases))]
    public void A_stored_patch_that_does_not_belong_to_this_build_is_discarded_at_load(string storedPatch, string? savedHash, string counterPatch, bool unreadable)
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        // Files and settings are written before the first load, since the stored patch is examined
        // there.
        File.WriteAllText(fx.PersistentFile(ConfigTools.LastPatchFilename), storedPatch);
        File.WriteAllText(fx.PersistentFile(ConfigTools.LastCounterPatchFilename), counterPatch);
        SavedSettings.SetString(ConfigTools.PatchedConfigHashKey, savedHash ?? ConfigTools.GetConfigHash());
        SavedSettings.SetString(ConfigTools.LastPatchIdKey, "someid");

        Maltrove.Config.Config config = ConfigTools.LoadConfig();

        Assert.Equal("f", config.GetProperty("flat")!.Value);
        // Both files must go together: a patch left without its counter-patch would block later
        // permanent patches.
        Assert.False(File.Exists(fx.PersistentFile(ConfigTools.LastPatchFilename)));
        Assert.False(File.Exists(fx.PersistentFile(ConfigTools.LastCounterPatchFilename)));
        Assert.Equal(("", ""), (SavedSettings.GetString(ConfigTools.PatchedConfigHashKey, "x"), SavedSettings.GetString(ConfigTools.LastPatchIdKey, "x")));
        Assert.Equal(unreadable, fx.Framework.Errors.Any(e => e.StartsWith("The stored configuration patch can't be read", StringComparison.Ordinal)));

        // Nothing stands in the way of the next permanent patch.
        ConfigTools.ApplyPatch("""{"flat":"next"}""", permanent: true);
        Assert.Equal("next", config.GetProperty("flat")!.Value);
        Assert.True(File.Exists(fx.PersistentFile(ConfigTools.LastCounterPatchFilename)));
    }

    /// <summary>
    /// The steps build on each other: the configuration loaded after the first patch stays kept
    /// until forceReload, so the stored files written in between don't change it.
    /// </summary>
    [Fact]
    public void Bad_patches_and_bad_texts_are_reported()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        ConfigTools.ApplyPatch("""{"flat":""", permanent: true);
        Assert.Contains(fx.Framework.Errors, e => e.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", StringComparison.Ordinal));
        Assert.Equal("f", ConfigTools.LoadConfig().GetProperty("flat")!.Value);

        // A stored patch with the right digest but no counter-patch can't be undone. The new patch
        // is therefore refused completely, and the live value stays f.
        File.WriteAllText(fx.PersistentFile(ConfigTools.LastPatchFilename), """{"flat":"x"}""");
        SavedSettings.SetString(ConfigTools.PatchedConfigHashKey, ConfigTools.GetConfigHash());
        ConfigTools.ApplyPatch("""{"flat":"y"}""", permanent: true);
        Assert.Contains("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!", fx.Framework.Errors);
        Assert.Equal("f", ConfigTools.LoadConfig().GetProperty("flat")!.Value);

        // An absent configuration is not an error: the load gives an empty tree and a warning.
        // Broken text, in contrast, is logged and thrown to the caller.
        fx.UseConfigText(null);
        Assert.Equal(0, ConfigTools.LoadConfig(forceReload: true).Count);
        Assert.Contains("Local config not found", fx.Framework.Warnings);

        fx.UseConfigText("""{"a":""");
        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig(forceReload: true));
        Assert.Contains("Corrupted config file. Check config.json.", fx.Framework.Errors);
        Assert.False(ConfigTools.IsConfigFileUnchanged);
    }

    [Fact]
    public void A_patch_that_cannot_be_stored_still_applies_and_leaves_no_stored_pair()
    {
        using var fx = new EngineFixture();
        fx.UseConfigText(BuiltIn);
        // A directory in the place of the patch file makes writing it fail. The live change must
        // survive that, but no counter-patch or id may stay behind, or the next load would meet
        // half a pair.
        Directory.CreateDirectory(fx.PersistentFile(ConfigTools.LastPatchFilename));
        ConfigTools.ApplyPatch("""{"flat":"live"}""", permanent: true);
        Assert.Equal("live", ConfigTools.LoadConfig().GetProperty("flat")!.Value);
        Assert.Contains("Could not save patch on the disk because of I/O Exception", fx.Framework.Errors);
        Assert.False(File.Exists(fx.PersistentFile(ConfigTools.LastCounterPatchFilename)));
        Assert.Equal("", SavedSettings.GetString(ConfigTools.LastPatchIdKey));
    }

    /// <summary>
    /// The logger exists before the patch, so it has to take up the new filters without being
    /// created again. Info is held back at first and passes after the patch, and the added category
    /// drops a warning from the assets code.
    /// </summary>
    [Fact]
    public void The_logger_follows_a_patched_logger_node()
    {
        using var fx = new EngineFixture();
        Log.CreateLogger([new LoggerConfiguratorOutputLoader()]);
        Log.Info("hidden");
        ConfigTools.ApplyPatch("""{"logger":{"releaseBuildFilterSettings":{"typeFilter":7},"customCategories":{"0":{"category":"Maltrove.Assets","logTypeFilter":4}}}}""", permanent: false);
        Log.Info("shown");
        Assets.Cache.Warn("filtered by the new category");
        Assert.Equal(new[] { "shown" }, fx.Framework.Infos);
        Assert.DoesNotContain("filtered by the new category", fx.Framework.Warnings);
    }
}
