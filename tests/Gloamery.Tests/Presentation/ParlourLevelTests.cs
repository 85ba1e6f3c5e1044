/*
 * Plays one shipped level from start to choice, once at normal pace and once skipped after a
 * second. The constructor saves the episode and level, loads the gameplay scene and starts the
 * level, so a test begins with the story running. Both tests then look up nodes by name and
 * compare them with the markers, lights and sounds the story should have reached. Changes to the
 * level's content, such as node names, lines or light values, therefore show up here.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Audio;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>The shipped parlour (episode 1, level 3) in the shipped gameplay scene: characters talk and move, and a skip lands every verb at its end.</summary>
public sealed class ParlourLevelTests : IDisposable
{
    private readonly Gloamery.TestKit.GameTestWorld _world = new(content: Gloamery.TestKit.GameContent.Shipped);
    /// <summary>
    /// Collects the result of every level end; it must stay empty while the story waits at the
    /// choice.
    /// </summary>
    private readonly List<bool> _levelEnds = new();

    public ParlourLevelTests()
    {
        // Episode and level have to be stored before the scene loads. The key's suffix is the
        // episode id, so it must change together with the id.
        DataManager.CurrentEpisodeId = 1;
        Gloamery.Engine.Storage.SavedSettings.SetInt("CurrentLevel_1", 3);

        // The skin offer was seen at this level count, so the level starts at once.
        DataManager.SetBool(LevelControllerBase.SkinOfferShownKey, true);
        _world.LoadGameScene();

        // One frame: the screens start and follow the level (the HUD comes up with it).
        _world.Step();
        // Subscribes before the level starts, so an end raised during the start itself would also
        // be caught.
        GamePlayManager.Instance!.OnLevelEnd += won => _levelEnds.Add(won);
        _world.StartLevel();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost _host => _world.Host;

    private MemoryLogSink _log => _world.Log;

    /// <summary>
    /// Tries the whole scene first, then the children of the parlour, and throws instead of
    /// returning null. It must also find nodes that are switched off, because the wait for the
    /// ghost polls it before it appears.
    /// </summary>
    private static SceneNode Node(string name) =>
        SceneNode.Find(name) ?? SceneNode.Find("Parlour")?.FindChild(name) ?? throw new InvalidOperationException("no node " + name);

    /// <summary>
    /// Looked up afresh on each use, and fails if the UI is not up yet.
    /// </summary>
    private static UISpeech Bubble => UIManager.Instance!.UIGamePlay!.UISpeech!;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void The_cast_talks_moves_and_meets_the_ghost_then_the_choice_comes()
    {
        Assert.Equal("Stage The Lodger", GameStateController.Instance!.currentSequence!.Node.Name);
        Assert.Equal("Alice", LevelManager.Instance!.MainCharacter!.characterName);

        _host.StepUntil(() => Bubble.speechText!.Text.Length > 0, 6);
        Assert.Equal("Alice", Bubble.nameText!.Text);
        // The wait ends at the first character shown, so this also requires the bubble to hold the
        // whole line at once.
        Assert.Equal("Aunt Cleo? We came as soon as we heard.", Bubble.speechText!.Text);
        Assert.True(Bubble.SpeechBubble!.ActiveSelf);
        var alice = Node("Alice").Transform;
        Assert.True(Vector3.Distance(Node("Alice Spot").Transform.Position, alice.Position) < 0.4f, "Alice walked to her spot");

        _host.StepUntil(() => Node("Ghost").ActiveSelf, 10);
        // One more frame lets the effects switched on with the ghost emit before particles are
        // counted.
        _host.Step();
        Assert.True(Node("Sparks").GetComponent<ParticleEffect>()!.ParticleCount > 0);
        Assert.True(Node("Glow").ActiveInHierarchy);
        Assert.Equal(new Rgba(1f, 0xE3 / 255f, 0xC0 / 255f), Node("Directional Light").GetComponent<SceneLight>()!.Color);
        Assert.Contains(SoundSourcePooling.instance!.objectPoolList, s => s.IsPlaying && s.Clip?.Name == "ghost");
        Assert.Equal(0.35f, Node("Ambience").GetComponent<SoundSource>()!.Volume);

        _host.StepUntil(() => Bubble.Options!.ActiveInHierarchy, 45);
        Assert.Equal("Keep the family secret", Bubble.UIOptionButton1!.text!.Text);
        Assert.Empty(_levelEnds);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_skip_lands_every_move_turn_camera_light_and_switch_at_its_end_without_sound_or_sparks()
    {
        // Plays a second normally first, so the skip has to cut into a story already under way.
        _host.StepSeconds(1.0);
        GameStateController.Instance!.Skip();

        // The skip runs every story step up to the choice, which then waits for the player.
        Assert.True(Bubble.Options!.ActiveInHierarchy);
        Assert.Equal(GameState.start, GameStateController.Instance.currentState);
        var alice = Node("Alice").Transform;
        Near(Node("Alice Spot").Transform.Position, alice.Position);
        var bram = Node("Bram").Transform;
        Near(Node("Bram Hide").Transform.Position, bram.Position);
        Near(Node("Cleo Stand").Transform.Position, Node("Aunt Cleo").Transform.Position);
        // A skipped move puts the character on its target before the look, which leaves a
        // direction of zero length; normalising that gives NaN and would spoil the rotation.
        foreach (var character in new[] { alice, bram })
        {
            Assert.False(float.IsNaN(character.Rotation.W), "a look from the target itself must not break the rotation");
        }

        var camera = SceneCamera.Main!;
        // While skipping, the camera becomes a child of its target instead of travelling there
        // detached.
        Assert.Same(Node("Cam Wide").Transform, camera.Transform.Parent);
        Near(Node("Cam Wide").Transform.Position, camera.Transform.Position);
        Assert.True(Node("Ghost").ActiveSelf);
        Assert.True(Node("Glow").ActiveInHierarchy);
        Assert.Equal(1.05f, Node("Directional Light").GetComponent<SceneLight>()!.Intensity);
        Assert.Equal(0, Node("Sparks").GetComponent<ParticleEffect>()!.ParticleCount);
        // The `or` belongs to the pattern, so this means playing and named either "ghost" or
        // "whoosh".
        Assert.DoesNotContain(SoundSourcePooling.instance!.objectPoolList, s => s.IsPlaying && s.Clip?.Name is "ghost" or "whoosh");
        Assert.Equal(0, Gloamery.Engine.Motion.Tweens.AliveCount);
        var ambience = Node("Ambience").GetComponent<SoundSource>()!;
        Assert.True(ambience.IsPlaying);
        // The ambience is muted, not stopped: it still plays, at volume 0.
        Assert.Equal(0f, ambience.Volume);

        // A few more frames would reveal a delayed move that pulls Bram away from his final place.
        _host.Step(5);
        Near(Node("Bram Hide").Transform.Position, bram.Position);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
