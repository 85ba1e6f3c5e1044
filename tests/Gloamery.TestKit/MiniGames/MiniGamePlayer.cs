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
    public MiniGamePlayer(string game, Action? beforeLevel = null, string? dataDirectory = null, HumanHand? hand = null)
    {
        GameName = game;
        Hand = hand;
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

    /// <summary>The world the level plays in.</summary>
    public GameTestWorld World => _world;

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

    /// <summary>Steps until the "Play" stage has handed over to the game (its last step has run); a person then takes a first look.</summary>
    public MiniGamePlayer Begin(double limitSeconds = 5)
    {
        var play = Node("Play").GetComponent<SequenceSystemBase>()!;
        Host.StepUntil(() => play.currentIndex == play.EventDelayPairs.Count - 1, limitSeconds);
        Host.Step();
        if (Hand is not null)
        {
            Wait(Hand.FirstLookSeconds);
        }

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

    /// <summary>The limits of a person's eye and hand the bot plays within; null: it sees every frame and aims exactly.</summary>
    public HumanHand? Hand { get; }

    public bool IsHuman => Hand is not null;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Now => Host.Frame * HeadlessHost.FrameSeconds;

    private readonly Queue<(double Due, Vector2 To)> _aims = new();
    private Vector2? _goal;
    private double _nextLook;

    /// <summary>One frame; a human hand meanwhile carries the finger on toward what it last meant to reach.</summary>
    public void Step()
    {
        if (Hand is not null)
        {
            while (_aims.Count > 0 && _aims.Peek().Due <= Now)
            {
                _goal = _aims.Dequeue().To;
            }

            if (_goal is { } goal && Host.Pointer.IsDown)
            {
                var left = goal - Host.Pointer.Position;
                var most = Hand.DragPixelsPerSecond * (float)HeadlessHost.FrameSeconds;
                if (left.Length() > 1e-3f)
                {
                    Host.Pointer.MoveTo(left.Length() <= most ? goal : Host.Pointer.Position + (Vector2.Normalize(left) * most));
                }
            }
        }

        Host.Step();
    }

    /// <summary>Until the next look at the screen: one frame for an exact bot, a fraction of a second for a human.</summary>
    public void Glance()
    {
        if (Hand is null)
        {
            Host.Step();
            return;
        }

        _nextLook = Math.Max(_nextLook, Now) + Hand.NextLook();
        while (Now < _nextLook - 1e-9)
        {
            Step();
        }
    }

    /// <summary>Moves the finger that is down toward a screen point; a human gets there a reaction time later, at a hand's speed, a little off.</summary>
    public void AimFinger(Vector2 at)
    {
        if (Hand is null)
        {
            Host.Pointer.MoveTo(at);
            return;
        }

        _aims.Enqueue((Now + Hand.ReactionSeconds, at + Hand.Miss()));
    }

    /// <summary>Where the finger is now.</summary>
    public Vector2 Finger => Host.Pointer.Position;

    public void Wait(double seconds)
    {
        if (Hand is null)
        {
            Host.StepSeconds(seconds);
            return;
        }

        var until = Now + seconds;
        while (Now < until - 1e-9)
        {
            Step();
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/>: an exact bot checks it every frame, a human at each
    /// look, and answers a reaction time after the look that saw it.
    /// </summary>
    public void WaitUntil(Func<bool> condition, double limitSeconds = 10)
    {
        if (Hand is null)
        {
            Host.StepUntil(condition, limitSeconds);
            return;
        }

        var limit = Now + limitSeconds;
        while (!condition())
        {
            if (Now > limit)
            {
                throw new TimeoutException($"The condition did not hold within {limitSeconds} s of looks.");
            }

            Glance();
        }

        Wait(Hand.ReactionSeconds);
    }

    /// <summary>Steps until the level has ended (won or lost).</summary>
    public bool WaitForLevelEnd(double limitSeconds = 20)
    {
        Host.StepUntil(() => LevelWon.HasValue, limitSeconds);
        return LevelWon!.Value;
    }

    /// <summary>A touch and a lift; a human's finger lands a little off and stays down a few frames, an exact one waits for a button just shown to be drawn.</summary>
    public void Tap(Vector2 at)
    {
        if (Hand is null)
        {
            Host.LetButtonBeSeenAt(at);
            Host.Tap(at.X, at.Y);
            return;
        }

        Press(at);
        Wait(0.07);
        Release();
    }

    /// <summary>Puts the finger down; a human first carries it there through the air, and lands a little off; an exact finger waits for a button just shown to be drawn.</summary>
    public void Press(Vector2 at)
    {
        if (Hand is null)
        {
            Host.LetButtonBeSeenAt(at);
            Host.Press(at.X, at.Y);
            return;
        }

        _aims.Clear();
        var landing = at + Hand.Miss();
        var travel = Vector2.Distance(Host.Pointer.Position, landing) / Hand.ReachPixelsPerSecond;
        Wait(Math.Min(travel, 0.4));
        Host.Pointer.Press(landing);
        _goal = landing;
        Step();
    }

    /// <summary>Drags the finger that is down to a point in <paramref name="frames"/> frames; a human's drag is no faster than a hand's and ends a little off.</summary>
    public void DragTo(Vector2 to, int frames = 10)
    {
        if (Hand is null)
        {
            Host.Drag(to, frames);
            return;
        }

        to += Hand.Miss();
        var from = Host.Pointer.Position;
        var least = (int)Math.Ceiling(Vector2.Distance(from, to) / (Hand.DragPixelsPerSecond * HeadlessHost.FrameSeconds));
        frames = Math.Max(Math.Max(1, frames), least);
        for (var i = 1; i <= frames; i++)
        {
            Host.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            _goal = Host.Pointer.Position;
            Host.Step();
        }
    }

    /// <summary>Lifts the finger; a human first finishes the moves it has already begun.</summary>
    public void Release()
    {
        if (Hand is null)
        {
            Host.Release();
            return;
        }

        Settle();
        _goal = null;
        Host.Release();
    }

    /// <summary>Steps until a human's finger has made the moves it has begun (at once for an exact bot).</summary>
    public void Settle()
    {
        while (_aims.Count > 0)
        {
            Step();
        }

        while (_goal is { } goal && Host.Pointer.IsDown && Vector2.Distance(goal, Host.Pointer.Position) > 1e-3f)
        {
            Step();
        }
    }

    /// <summary>Lifts the finger at once, as the end of a flick does.</summary>
    public void LetGo()
    {
        _aims.Clear();
        _goal = null;
        Host.Release();
    }

    public void Dispose()
    {
        if (_ownsWorld)
        {
            _world.Dispose();
        }
    }
}
