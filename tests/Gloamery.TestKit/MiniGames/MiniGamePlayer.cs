using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop.Haptics;
using Gloamery.TestKit;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Plays one mini-game's gallery level headless, as a player would: the shipped gameplay scene is
/// loaded, the gallery opens the game's level (as <c>--scene MiniGame:ClassName</c> does in the
/// window), and a bot reads what is drawn (node positions, UI rectangles, projections through the
/// camera on top) and answers with the scripted finger. Nothing here calls a game's methods.
/// <para>
/// To add a game: write the game class under src/Gloamery/minigames (one folder per family); add
/// its level to tools/ContentKit/make_minigames.py (the three stages "Play", "Won" and "Lost", the
/// game's node with id "game") and run the script, which also lists it in the gallery record; then
/// add a bot to <see cref="MiniGameBots"/>: a win and, when the game can fail, a loss, each a few
/// lines on this class (wait for something to show, tap or drag on it). The bot table test then
/// plays both and checks the stage that follows; the content check holds the level to the rules.
/// </para>
/// </summary>
internal sealed class MiniGamePlayer : IDisposable
{
    private readonly GameTestWorld _world;
    private readonly bool _ownsWorld;
    private readonly SceneNode _level;

    /// <summary>
    /// Loads the gameplay scene and opens <paramref name="game"/>'s gallery level; the level is built but
    /// has not started yet. <paramref name="beforeLevel"/> runs once the scene is loaded, before the
    /// level is built (to put saved story flags in place that the level reads as it is created).
    /// <paramref name="dataDirectory"/> keeps the saved settings in a folder of the caller's, so a
    /// later player on the same folder plays a later start of the game.
    /// </summary>
    public MiniGamePlayer(string game, Action? beforeLevel = null, string? dataDirectory = null)
    {
        GameName = game;
        _world = new GameTestWorld(dataDirectory, startServices: false, content: GameContent.Shipped);
        _ownsWorld = true;

        _world.LoadGameScene();
        beforeLevel?.Invoke();
        GamePlayManager.Instance!.OnLevelEnd += won => LevelWon = won;
        var gallery = MiniGameGallery.Load() ?? throw new InvalidOperationException("no gallery record");
        if (!gallery.Open(game))
        {
            throw new InvalidOperationException($"the gallery cannot open '{game}': {string.Join(" | ", Log.Lines.Select(l => l.Message))}");
        }

        Host.StepUntil(() => LevelControllerBase.Instance is not null, 1);

        _level = LevelControllerBase.Instance?.Node
            ?? throw new InvalidOperationException($"'{game}' built no level: {string.Join(" | ", Log.Lines.Select(l => l.Message))}");
    }

    /// <summary>
    /// The same reading and finger for a game that runs in a level of someone else's world (an episode
    /// being played): <paramref name="level"/> is the running level's root; nothing is owned or loaded.
    /// </summary>
    public MiniGamePlayer(GameTestWorld world, SceneNode level, string game)
    {
        _world = world;
        _level = level;
        GameName = game;
    }

    public HeadlessHost Host => _world.Host;

    /// <summary>The root of the level being played.</summary>
    public SceneNode Level => _level;

    public string GameName { get; }

    public MemoryLogSink Log => _world.Log;

    public DesktopHaptics Haptics => _world.Haptics;

    /// <summary>Game events sent, by name, in order.</summary>
    public List<string> Analytics => _world.Events.Select(e => e.Name).ToList();

    /// <summary>How the level ended: true won, false lost, null not yet.</summary>
    public bool? LevelWon { get; private set; }

    /// <summary>The stage playing now (the one the game's outcome led to, once it has reported).</summary>
    public string? Stage => GameStateController.Instance?.currentSequence?.Node.Name;

    /// <summary>What the HUD's stage dots show, left to right.</summary>
    public List<UILevelPointState> Dots =>
        UIManager.Instance?.UIGamePlay?.UILevelPointController?.levelPoints.Select(d => d.State).ToList() ?? [];

    /// <summary>The text a UI text node shows.</summary>
    public string TextOf(string name) => Find<UiText>(name).Text;

    /// <summary>The camera whose picture is on top.</summary>
    public SceneCamera Camera => TopCamera();

    /// <summary>The camera whose picture is on top: the enabled screen camera of the highest depth.</summary>
    public static SceneCamera TopCamera()
    {
        SceneCamera? top = null;
        foreach (var camera in RenderWorld.Current.Cameras)
        {
            if (camera.IsActiveAndEnabled && camera.TargetTexture is null && (top is null || camera.Depth >= top.Depth))
            {
                top = camera;
            }
        }

        return top ?? throw new InvalidOperationException("no camera is drawing");
    }

    /// <summary>Steps until the "Play" stage has handed over to the game (its last step has run).</summary>
    public MiniGamePlayer Begin(double limitSeconds = 5)
    {
        var play = Node("Play").GetComponent<SequenceSystemBase>()!;
        Host.StepUntil(() => play.currentIndex == play.EventDelayPairs.Count - 1, limitSeconds);
        Host.Step();
        return this;
    }

    /// <summary>A node of the level by name (depth first), or a path below the level's root.</summary>
    public SceneNode Node(string name) =>
        _level.FindChild(name) ?? _level.SelfAndDescendants().FirstOrDefault(n => n.Name == name)
        ?? throw new InvalidOperationException($"the level {_level.Name} of {GameName} has no node '{name}'");

    public T Find<T>(string name)
        where T : Component =>
        Node(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Shown on screen: the node and all its parents are active.</summary>
    public bool Shows(string name) => Node(name).ActiveInHierarchy;

    /// <summary>Where a world point is drawn on the screen (reference pixels), through the camera on top.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a UI element is drawn (a screen canvas node's position is its screen point).</summary>
    public Vector2 ScreenOfUi(string name)
    {
        var p = Node(name).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The body clip a character is playing (or blending into), by the character's node name.</summary>
    public string? BodyClip(string character)
    {
        var animator = Node(character).GetComponentInChildren<ClipAnimator>()!;
        var state = animator.NextState(0) ?? animator.CurrentState(0);
        return animator.Overrides[state]?.Name;
    }

    public void Wait(double seconds) => Host.StepSeconds(seconds);

    public void WaitUntil(Func<bool> condition, double limitSeconds = 10) => Host.StepUntil(condition, limitSeconds);

    /// <summary>Steps until the level has ended (won or lost).</summary>
    public bool WaitForLevelEnd(double limitSeconds = 20)
    {
        Host.StepUntil(() => LevelWon.HasValue, limitSeconds);
        return LevelWon!.Value;
    }

    public void Tap(Vector2 at) => Host.Tap(at.X, at.Y);

    public void Press(Vector2 at) => Host.Press(at.X, at.Y);

    public void DragTo(Vector2 to, int frames = 10) => Host.Drag(to, frames);

    public void Release() => Host.Release();

    public void Dispose()
    {
        if (_ownsWorld)
        {
            _world.Dispose();
        }
    }
}
