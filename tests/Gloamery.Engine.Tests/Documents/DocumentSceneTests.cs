/*
 * Exercises loading scenes from JSON documents: when the swap happens, what a background load does
 * on which thread, and what remains when a load fails. The constructor makes scene "A" active, so
 * each test starts from a running scene, asks for another and steps the headless host until the
 * result shows. Results are read from the load operation, the active scene, the node lookup and
 * the static Probe.Log. Component types nested in this class can be named in the documents because
 * DocumentScratch registers the types of this namespace.
 */
using Gloamery.Engine.Audio;
using Gloamery.Engine.Content;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.EngineKit;
using Xunit;
using static Gloamery.Engine.Tests.Documents.DocFixtures;

namespace Gloamery.Engine.Tests.Documents;

public sealed class DocumentSceneTests : IDisposable
{
    private readonly DocumentScratch _docs = new();

    public DocumentSceneTests()
    {
        // Cleared before "A" loads, so lines from "A" itself may be in the log; tests look for
        // particular lines or clear it again.
        Probe.Log.Clear();
        _docs.Scene("A", """[ { "name": "inA", "components": [ { "type": "Probe", "fields": { "word": "a" } } ] } ]""");
        _docs.Scene("B", """[ { "name": "inB", "components": [ { "type": "Probe", "fields": { "word": "b" } } ] }, { "name": "alsoB" } ]""");
        // Makes "A" active at once, with no frame stepped.
        _docs.Runtime.SceneFlow.LoadNow("A");
    }

    public void Dispose() => _docs.Dispose();

    [Fact]
    public void Scenes_load_by_name_and_swap_at_the_end_of_the_frame()
    {
        var keeper = new SceneNode("keeper");
        // Must be marked before the swap, which destroys the nodes of the old scene that are not
        // persistent.
        keeper.MarkPersistent();

        Scenes.Load("B");
        // Load only asks for the swap; "A" stays active until the step below ends the frame.
        Assert.Equal("A", Scenes.Active.Name);
        _docs.Host.Step();

        Assert.Equal("B", Scenes.Active.Name);
        // The surviving keeper is not counted among the new scene's roots.
        Assert.Equal(["inB", "alsoB"], Scenes.Active.Roots.Select(r => r.Name));
        Assert.Contains("inB.wake word=b peer=-", Probe.Log);
        Assert.Null(SceneNode.Find("inA"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_allowed_and_persistent_nodes_survive()
    {
        var keeper = new SceneNode("keeper");
        keeper.MarkPersistent();

        var op = Scenes.LoadInBackground("B");
        // Set before the first step, so the swap cannot slip in while the loop below waits for the
        // read.
        op.AllowActivation = false;
        // The read runs on a real worker thread and takes an unknown number of frames; the ten
        // further steps then show that progress stays put.
        _docs.StepUntilDone(() => op.Progress >= 0.9f);
        _docs.Host.Step(10);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", Scenes.Active.Name);
        // While the load is held, no component of "B" has woken.
        Assert.DoesNotContain(Probe.Log, l => l.StartsWith("inB", StringComparison.Ordinal));

        // No frame has the number -1, so the comparison below fails if Completed is not raised.
        // The handler is added while the load is still held, hence before it can complete.
        var swappedInFrame = -1L;
        op.Completed += _ => swappedInFrame = _docs.Host.Frame;
        op.AllowActivation = true;
        _docs.Host.Step();

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        // The handler ran inside the very step that swapped the scenes, not a frame later.
        Assert.Equal(_docs.Host.Frame, swappedInFrame);
        Assert.Equal("B", Scenes.Active.Name);
        Assert.NotNull(SceneNode.Find("inB"));
        Assert.Same(keeper, SceneNode.Find("keeper"));
    }

    [Fact]
    public void A_background_load_reads_off_the_main_thread_and_loads_assets_on_it()
    {
        var loaderThreads = new List<int>();
        // The loader is chosen by file ending, while the document names the asset without one:
        // "Sounds/creak" finds "creak.clip".
        Resources.RegisterLoader(file =>
        {
            loaderThreads.Add(Environment.CurrentManagedThreadId);
            return new Clip(File.ReadAllText(file));
        }, ".clip");
        _docs.WriteFile("Sounds/creak.clip", "creak");
        _docs.Scene("C", """[ { "name": "player", "components": [ { "type": "ClipPlayer", "fields": { "clip": { "$asset": "Sounds/creak" } } } ] } ]""");

        var op = Scenes.LoadInBackground("C");
        _docs.StepUntilDone(() => op.IsDone);

        Assert.Null(op.Error);
        // Exactly one entry is expected: the clip was loaded once, and on the main thread,
        // although the load was started in the background.
        Assert.Equal([_docs.Runtime.MainThread.MainThreadId], loaderThreads);
        // A Clip's name is the text of its file, so this shows that the file's content reached the
        // component.
        Assert.Equal("creak", SceneNode.Find("player")!.GetComponent<ClipPlayer>()!.clip!.Name);
    }

    /// <summary>
    /// A read off the main thread waits for the main thread to link the scene. The wait gives up only on a
    /// frame loop that never takes the link up: not after the process was stopped for longer than the
    /// limit, nor while a starved machine spends minutes on the link itself.
    /// </summary>
    [Theory]
    [InlineData("stopped for a minute and a half before the main thread took it up", 90, 1, 0, null)]
    [InlineData("a link that takes two minutes on a starved machine", 0, 0, 120, null)]
    [InlineData("a frame loop that stands still for a minute", 1, 60, 0, "did not take up the scene's assets within a minute")]
    public void A_read_off_the_main_thread_waits_for_the_link_unless_the_frame_loop_never_takes_it_up(
        string what, int tickSeconds, int ticks, int linkSeconds, string? failure)
    {
        // Time on this clock moves only when the test advances it, so minutes of waiting cost no
        // real time.
        var clock = new SteppedTimeProvider();
        var source = Assert.IsType<DocumentSceneSource>(_docs.Runtime.SceneFlow.Source);
        // Has to be set before Prepare starts, or the wait would run on another clock.
        source.WaitClock = clock;
        Resources.RegisterLoader(file =>
        {
            // The loader runs as part of the link, so advancing the clock here makes the link
            // itself seem slow: 120 steps of one second in the second row.
            for (var i = 0; i < linkSeconds; i++)
            {
                clock.Advance(TimeSpan.FromSeconds(1));
            }

            return new Clip(File.ReadAllText(file));
        }, ".clip");
        _docs.WriteFile("Sounds/creak.clip", "creak");
        _docs.Scene("C", """[ { "name": "player", "components": [ { "type": "ClipPlayer", "fields": { "clip": { "$asset": "Sounds/creak" } } } ] } ]""");

        // Prepare is called directly on a pool thread, which leaves the test to decide when the
        // main thread takes up the link.
        var read = Task.Run(() => source.Prepare("C"));
        // The clock is left alone until the link is queued, so that the ticks fall into the wait
        // for the main thread and not before it.
        HostWaits.Until(() => _docs.Runtime.MainThread.Pending > 0, "the link handed to the main thread");
        // One jump of 90 seconds must be forgiven as a stopped process, while sixty ticks of one
        // second must count as a minute of standing still. Total elapsed time alone therefore
        // cannot decide the outcome.
        for (var i = 0; i < ticks; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(tickSeconds));
        }

        // This step lets the main thread run the queued link; in the row with sixty ticks the
        // reader must have given up by then.
        _docs.Host.Step();
        HostWaits.Until(() => read.IsCompleted, "the read's end");

        if (failure is null)
        {
            Assert.True(read.IsCompletedSuccessfully, $"{what}: {read.Exception?.GetBaseException().Message}");
        }
        else
        {
            // A task wraps its failure in an AggregateException, so the TimeoutException has to be
            // dug out of it.
            Assert.Contains(failure, Assert.IsType<TimeoutException>(read.Exception?.GetBaseException()).Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_fails_to_load_keeps_the_previous_scene_and_says_where(bool background)
    {
        // The first node is sound, so the reported path has to single out the second one, whose
        // reference names an id that nothing defines.
        _docs.Scene("Broken", """[ { "name": "ok" }, { "components": [ { "type": "Probe", "fields": { "peer": { "$ref": "nobody" } } } ] } ]""");
        _docs.Scene("NoAsset", """[ { "components": [ { "type": "Mover", "fields": { "sample": { "$asset": "Records/None" } } } ] } ]""");
        using var log = new LogCapture();

        // Both scenes are tried on the same host, so the second round also shows that a failed
        // load does not block the next one.
        foreach (var (scene, where) in new[] { ("Broken", "content/Scenes/Broken.json at $.nodes[1].components[0].fields.peer"), ("NoAsset", "content/Scenes/NoAsset.json at $.nodes[0].components[0].fields.sample") })
        {
            // Either way the failure arrives in the operation's Error and in the log; the call
            // itself does not throw.
            var op = background ? Scenes.LoadInBackground(scene) : Scenes.Load(scene);
            _docs.StepUntilDone(() => op.IsDone);

            Assert.Contains(where, op.Error, StringComparison.Ordinal);
            Assert.Contains(log.Errors, e => e.Contains(where, StringComparison.Ordinal));
            Assert.Equal("A", Scenes.Active.Name);
            Assert.NotNull(SceneNode.Find("inA"));
        }
    }

    [Fact]
    public void A_scene_whose_build_fails_leaves_the_previous_scene_untouched()
    {
        // The document reads without error, and only constructing the second node's component
        // throws, when the first node may already have been built.
        _docs.Scene("Fragile", """[ { "name": "first", "components": [ { "type": "Probe" } ] }, { "name": "second", "components": [ { "type": "Fragile" } ] } ]""");
        var inA = SceneNode.Find("inA")!;
        _docs.Host.Step();
        // Whatever "A" logged while starting is dropped, so a line found later could only come
        // from the failed build or from "A" being disturbed.
        Probe.Log.Clear();
        using var log = new LogCapture();

        var op = Scenes.Load("Fragile");
        _docs.Host.Step();

        Assert.True(op.IsDone);
        Assert.Contains("$.nodes[1].components[0]", op.Error, StringComparison.Ordinal);
        Assert.Equal("A", Scenes.Active.Name);
        Assert.False(inA.IsDestroyed);
        Assert.True(inA.ActiveInHierarchy);
        Assert.Equal(["inA"], Scenes.Active.Roots.Select(r => r.Name));
        // The first node's Probe did not wake, so the failure was noticed before anything in the
        // new scene came to life.
        Assert.Empty(Probe.Log);
    }

    [Theory]
    [InlineData("Sprites/Gear.png", "not an image")]
    [InlineData("Sprites/Gear.png", "")]
    [InlineData("Sounds/tap.wav", "")]
    [InlineData("Sounds/tap.wav", "RIFF\0\0\0\0WAVE")]
    public void A_damaged_picture_or_sound_is_logged_and_stands_empty_without_failing_its_scene(string file, string damaged)
    {
        // The folder in the row decides which field of MediaUser gets the asset and which checks
        // apply.
        var isPicture = file.StartsWith("Sprites/", StringComparison.Ordinal);
        _docs.WriteFile(file, damaged);
        var field = isPicture ? "picture" : "sound";
        // Asset paths carry no file ending, so "Sprites/Gear.png" is written as "Sprites/Gear".
        _docs.Scene("Media", $$"""[ { "name": "media", "components": [ { "type": "MediaUser", "fields": { "{{field}}": { "$asset": "{{Path.ChangeExtension(file, null)}}" } } } ] } ]""");
        using var log = new LogCapture();

        var op = Scenes.Load("Media");
        _docs.StepUntilDone(() => op.IsDone);

        Assert.Null(op.Error);
        Assert.Equal("Media", Scenes.Active.Name);
        var user = SceneNode.Find("media")!.GetComponent<MediaUser>()!;
        if (isPicture)
        {
            // Damaged media give an empty object and not null: a picture of 0 by 0, or a sound of
            // length 0 without a file path.
            Assert.Equal((0, 0), (user.picture!.Width, user.picture.Height));
        }
        else
        {
            Assert.Equal((0.0, null), (user.sound!.Length, user.sound.FilePath));
        }

        // With no error on the operation, the log is where the damaged file gets named.
        Assert.Contains(log.Errors, e => e.Contains(Path.GetFileName(file), StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a name without a document, a path that leaves the scenes folder even though it leads
    /// back to "A", and an empty name. The exception comes from the call itself, so no frame is
    /// stepped.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("../Scenes/A")]
    [InlineData("")]
    public void Unknown_scene_names_fail_fast(string name) =>
        Assert.Throws<ArgumentException>(() => Scenes.Load(name));

    /// <summary>A stand-in asset type with a loader of its own.</summary>
    public sealed class Clip(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>Cannot be made: its constructor fails as a broken component's would, after the document was checked.</summary>
    public sealed class Fragile : Component
    {
        public Fragile() => throw new InvalidOperationException("fragile on purpose");
    }

    /// <summary>
    /// The field names are the JSON keys the test writes; a document sets one of them and the other
    /// stays null.
    /// </summary>
    public sealed class MediaUser : Component
    {
        public Engine.Rendering.Sprite? picture;
        public Engine.Audio.SoundClip? sound;
    }

    [Fact]
    public void A_sound_or_picture_linked_while_its_file_was_unreadable_is_loaded_again_at_the_next_instantiation()
    {
        // A real sound from the test output's content folder, used later to make the empty file
        // whole.
        var wav = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Sounds", "coin.wav"));
        var sound = Path.Combine(_docs.Content, "Sounds", "knock.wav");
        var picture = Path.Combine(_docs.Content, "Sprites", "door.png");
        _docs.WriteFile("Sounds/knock.wav", "");
        _docs.WriteFile("Sprites/door.png", "");
        _docs.Write("Templates/Door", """{ "nodes": [ { "name": "door", "components": [ { "type": "Knocker", "fields": { "sound": { "$asset": "Sounds/knock" }, "picture": { "$asset": "Sprites/door" } } } ] } ] }""");
        // The hall reaches the sound and the picture only through the door template it links, so
        // the reload has to work through a nested template too.
        _docs.Write("Templates/Hall", """{ "nodes": [ { "name": "hall", "components": [ { "type": "Knocker", "fields": { "door": { "$asset": "Templates/Door" } } } ] } ] }""");

        // Each time the hall is built, as a level is each time it is played; its door is built from what the hall links.
        Knocker BuildDoor()
        {
            var hall = Resources.Load<Template>("Templates/Hall")!.Instantiate()[0].GetComponent<Knocker>()!;
            return hall.door!.Instantiate()[0].GetComponent<Knocker>()!;
        }

        // Empty, as a file is for a moment while something writes it anew: heard as silence, drawn as nothing.
        var first = BuildDoor();
        Assert.Null(first.sound!.FilePath);
        Assert.Equal(0, first.picture!.Texture.Width);

        File.WriteAllBytes(sound, wav);
        File.WriteAllBytes(picture, TestAssets.Png);
        // Nothing is cleared or reloaded by hand between the two builds; instantiating again is
        // enough to pick up the mended files.
        var whole = BuildDoor();

        Assert.Equal(sound, whole.sound!.FilePath);
        Assert.Equal(4, whole.picture!.Texture.Width);
        // Once a sound has loaded whole, later builds share the same object and do not read it
        // anew.
        Assert.Same(whole.sound, BuildDoor().sound);
    }

    public sealed class ClipPlayer : Component
    {
        public Clip? clip;
    }

    /// <summary>
    /// Serves both templates: the hall fills only the door field, the door only the sound and the
    /// picture.
    /// </summary>
    public sealed class Knocker : Component
    {
        public SoundClip? sound;
        public Sprite? picture;
        public Template? door;
    }
}
