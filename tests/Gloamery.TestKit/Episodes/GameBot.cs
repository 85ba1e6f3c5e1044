using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Desktop.Ads;
using Gloamery.TestKit;
using Gloamery.Tests.MiniGames;

namespace Gloamery.Tests.Episodes;

/// <summary>
/// Plays the shipped game as a player does, from a fresh data folder: the loading screen, the privacy
/// pop-up's Accept, the start screen and its carousel, then every level of every episode to its end
/// panel. It only reads what is drawn and the scene (which stage plays, which game is up, which
/// buttons show) and answers with the scripted finger: choices by the label on their button, the
/// mini-games by the gallery's bots, ads through the simulated network's overlay, the end panels by
/// their buttons. What it does at each level is its <see cref="BotPlan"/>.
/// </summary>
internal sealed class GameBot : IDisposable
{
    private readonly ScratchFolder _data = new("gloamery-bot");
    private readonly BotPlan _plan;
    private readonly Dictionary<string, string> _texts;
    private readonly List<bool> _levelEnds = [];
    private GamePlayManager? _listening;

    /// <param name="remoteConfig">Remote values as a remote-config.json would give them (none: the shipped defaults).</param>
    public GameBot(BotPlan plan, IReadOnlyDictionary<string, string>? remoteConfig = null)
    {
        _plan = plan;
        if (remoteConfig is { Count: > 0 })
        {
            Directory.CreateDirectory(Path.Combine(_data.Root, "config"));
            File.WriteAllText(Path.Combine(_data.Root, "config", "remote-config.json"), System.Text.Json.JsonSerializer.Serialize(remoteConfig));
        }

        World = new GameTestWorld(_data.Root, privacyAccepted: false, content: GameContent.Shipped);
        _texts = TextTable.Read(GameTestWorld.ContentFolder(GameContent.Shipped));
    }

    public GameTestWorld World { get; }

    public HeadlessHost Host => World.Host;

    /// <summary>Every level the bot met, in order, with how it ended and what the bot did.</summary>
    public List<BotVisit> Visits { get; } = [];

    /// <summary>Raised when a level's end panel has been answered and the next scene is in (the benchmarks time each level by it).</summary>
    public event Action<BotVisit>? LevelPlayed;

    /// <summary>
    /// Raised when the level waits for the player (a choice is up, or a mini-game has just come up)
    /// before the bot answers: the benchmarks step frames here to measure what a waiting frame costs.
    /// Its argument says which ("choice", or the game's class name).
    /// </summary>
    public event Action<BotVisit, string>? PlayerAwaited;

    /// <summary>Fullscreen ads the bot watched or closed, by placement, in order.</summary>
    public List<string> AdsSeen { get; } = [];

    /// <summary>The skin offers met and how the bot answered ("get aliceJean", "exit amberWitch"), in order.</summary>
    public List<string> SkinOffers { get; } = [];

    private static UIManager Screens => UIManager.Instance ?? throw new InvalidOperationException("no screens: the gameplay scene is not loaded");

    private static UISpeech Speech => Screens.UIGamePlay!.UISpeech!;

    private SimulatedAdScreen AdScreen => World.StandIns.Vendors!.Ads.Screen;

    /// <summary>The first start: the loading screen until the privacy pop-up, Accept, then the start screen.</summary>
    public void FirstStart()
    {
        World.LoadScene("Loading");
        var panel = World.StandIns.Libraries!.PrivacyPopup.Panel;
        World.StepUntil(() => panel.IsShown, 10);
        World.Tap(panel.View!.AcknowledgeButton);

        World.StepUntil(() => World.Runtime.ActiveScene.Name == "GameScene" && UIManager.Instance?.UIGameStart is { } s && s.Node.ActiveInHierarchy, 30);
        Listen();
        World.Step();
    }

    /// <summary>Looks at the next page of the carousel and comes back, as a player browsing does.</summary>
    public void BrowseCarousel()
    {
        var carousel = Screens.UIGameStart!.UIMeta!.Node.GetComponentInChildren<ScrollSnapRect>()!;
        var page = carousel.CurrentPage;
        if (carousel.nextButton is { Node.ActiveInHierarchy: true } next)
        {
            World.Tap(next);
            World.StepUntil(() => carousel.CurrentPage == page + 1, 5);
            World.StepSeconds(0.5);
            World.Tap(carousel.prevButton!);
            World.StepUntil(() => carousel.CurrentPage == page, 5);
            World.StepSeconds(0.5);
        }
    }

    /// <summary>Plays from the start screen until every episode has been played to its end (or the plan stops).</summary>
    public void PlayEverything(int levelLimit = 200)
    {
        for (var n = 0; n < levelLimit; n++)
        {
            if (_plan.IsDone(this))
            {
                return;
            }

            if (Screens.UIGameStart is { Node.ActiveInHierarchy: true } start)
            {
                World.StepSeconds(0.2);
                World.Tap(start.startButton!);
                World.Step();
            }

            PlayLevel();
        }

        throw new InvalidOperationException($"The bot played {levelLimit} levels without finishing; last: {Visits.LastOrDefault()}");
    }

    /// <summary>Plays the level that runs (or is about to) until its end panel has been answered and the next scene is in.</summary>
    public BotVisit PlayLevel()
    {
        World.StepUntil(() => LevelControllerBase.Instance is { IsDestroyed: false }, 10);
        var level = LevelControllerBase.Instance!;
        var episode = LevelManager.Instance!.currentEpisode!.episodeId;
        var visit = new BotVisit(episode, level.levelId, level.stageName);
        var step = _plan.For(episode, level.levelId, Visits.Count(v => v.Episode == episode && v.Level == level.levelId));
        var handled = new HashSet<MiniGameBase>();
        var played = new List<PlayedGame>();
        var answeredChoices = 0;
        _levelEnds.Clear();

        // Ten minutes of frames (a game paused by a screen the bot does not answer still runs them out).
        for (var frame = 0; ; frame++)
        {
            World.Step();
            visit.FirstStage ??= CurrentStageName;
            LookAtSpeaker(visit);
            LookAtChats(visit, frame);
            LookForInstructionsLeft(visit, played);
            LookForOverlaps(visit, frame);
            if (frame > 36_000)
            {
                throw new TimeoutException($"{visit}: nothing ended the level in 36,000 frames (stage {CurrentStageName}, paused: {string.Join(", ", World.Runtime.Pauses.Holders)})");
            }

            if (AdScreen.IsShowingFullscreen)
            {
                WatchAd();
                continue;
            }

            if (World.StandIns.Facilities!.StoreReview.Dialog is { } review)
            {
                RateTheGame(review);
                continue;
            }

            if (Screens.SkinCanvas is { Node.ActiveInHierarchy: true, GetButton: { Interactable: true, Node.ActiveInHierarchy: true } } offer)
            {
                AnswerSkinOffer(offer);
                continue;
            }

            if (Screens.UIGameEnd is { Node.ActiveInHierarchy: true } end && AnswerEndPanel(end, step, visit))
            {
                Visits.Add(visit);
                LevelPlayed?.Invoke(visit);
                return visit;
            }

            if (Speech.Options is { ActiveInHierarchy: true } && Speech.UIOptionButton1!.Button!.Interactable)
            {
                PlayerAwaited?.Invoke(visit, "choice");
                Choose(step.ChoiceFor(answeredChoices++) ?? RightOption(visit), visit);
                continue;
            }

            if (GameStateController.Instance?.currentSequence is MiniGameSequence { MiniGameBase: { OnSuccess: not null } game } stage && handled.Add(game))
            {
                PlayerAwaited?.Invoke(visit, game.GetType().Name);
                played.Add(new PlayedGame(game, stage, InstructionReader.Of(game)));
                LookAtGhosts(visit, game);
                PlayGame(game, step, visit);
            }
        }
    }

    /// <summary>A finished game's instruction left on screen, as "E1 L5 LibraryGame: \"Push the bookshelf apart...\" over stage X".</summary>
    public List<string> InstructionsLeftOn { get; } = [];

    /// <summary>A game the bot met in this level: its stage, and the banner and hint hands that tell what to do in it.</summary>
    private sealed record PlayedGame(MiniGameBase Game, SequenceSystemBase Stage, IReadOnlyList<SceneNode> Instruction);

    /// <summary>
    /// Once a game is over (its stage has handed over, or the level's end panel is up), nothing of its
    /// instruction may be drawn any more: not over the lines and choices that follow, not over the end panel.
    /// </summary>
    private void LookForInstructionsLeft(BotVisit visit, List<PlayedGame> played)
    {
        foreach (var g in played)
        {
            if (ReferenceEquals(GameStateController.Instance?.currentSequence, g.Stage) && Screens.UIGameEnd is not { Node.ActiveInHierarchy: true })
            {
                continue;
            }

            foreach (var piece in InstructionReader.Drawn(g.Instruction))
            {
                var note = $"E{visit.Episode} L{visit.Level} {g.Game.GetType().Name}: {piece}";
                if (!InstructionsLeftOn.Any(n => n.StartsWith(note, StringComparison.Ordinal)))
                {
                    InstructionsLeftOn.Add($"{note} over {(Screens.UIGameEnd is { Node.ActiveInHierarchy: true } ? "the end panel" : CurrentStageName)}");
                }
            }
        }
    }

    /// <summary>Lines whose speaker was not in the picture while the line showed, as "E1 L4 Kim: the line".</summary>
    public List<string> SpeakersOutOfView { get; } = [];

    private string? _line;
    private int _lineFrames;
    private string? _unseen;

    /// <summary>
    /// Looks for the speaker of each character's line in the picture every half second while the line
    /// shows (a speaker may be walking into the shot): the head of an active character of that name
    /// inside the gameplay camera's view, above the speech bubble and not behind another character's
    /// body or a wall. A line whose speaker never showed is noted when it ends. Narration, and a voice with no body in the level (a phone, a
    /// call), are not looked for.
    /// </summary>
    private void LookAtSpeaker(BotVisit visit)
    {
        var speech = Speech;
        var line = speech.SpeechBubble is { ActiveInHierarchy: true } && speech.Name is { ActiveInHierarchy: true } && !AdScreen.IsShowingFullscreen
            ? speech.currentName + ": " + speech.currentSpeech
            : null;
        if (line != _line)
        {
            if (_unseen is not null)
            {
                SpeakersOutOfView.Add(_unseen);
            }

            (_line, _lineFrames, _unseen) = (line, 0, null);
            return;
        }

        if (line is null || ++_lineFrames % 30 != 0 || (_lineFrames > 30 && _unseen is null))
        {
            return;
        }

        var speakers = LevelControllerBase.Instance!.Node.GetComponentsInChildren<Character>().Where(c => c.characterName == speech.currentName).ToList();

        // Through a game's own camera (a phone's view) the line is the holder's, heard off the picture.
        var camera = MiniGamePlayer.TopCamera();
        if (speakers.Count == 0 || camera.Node.Tag != SceneCamera.MainCameraTag)
        {
            _unseen = null;
            return;
        }

        var everyone = LevelControllerBase.Instance!.Node.GetComponentsInChildren<Character>().Where(c => c.Node.ActiveInHierarchy).ToList();
        var eye = camera.Node.Transform.Position;
        var walls = Walls();
        var hiders = new List<string>();
        bool Seen(Character c)
        {
            var head = HeadOf(c);
            var v = camera.WorldToViewportPoint(head);
            if (!(v.Z > camera.NearClip && v.X is > 0.04f and < 0.96f && v.Y is > SpeechBubbleTop and < 0.97f))
            {
                return false;
            }

            var hider = everyone.FirstOrDefault(o => o != c && o.characterName != c.characterName && Hides(eye, head, HeadOf(o)))?.characterName
                ?? (walls.Any(w => Crosses(w, eye, head)) ? "a wall" : null);
            if (hider is not null)
            {
                hiders.Add(hider);
            }

            return hider is null;
        }

        _unseen = speakers.Any(Seen)
            ? null
            : $"E{visit.Episode} L{visit.Level} ({CurrentStageName}) {line} [head at {string.Join(", ", speakers.Select(c => camera.WorldToViewportPoint(HeadOf(c))).Select(v => $"{v.X:0.00} {v.Y:0.00} {v.Z:0.0}"))}"
              + (hiders.Count > 0 ? $", behind {string.Join(", ", hiders)}" : "") + "]";
    }

    /// <summary>The plaster of the room's walls (the kit's wall props: plaster with a skirting beside it).</summary>
    private static List<SceneNode> Walls() =>
        LevelControllerBase.Instance!.Node.SelfAndDescendants()
            .Where(n => n.Name == "Plaster" && n.ActiveInHierarchy && n.Transform.Parent?.Children.Any(s => s.Node.Name == "Skirting") == true)
            .ToList();

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through a unit box node (a wall's plaster), or starts inside it.</summary>
    internal static bool Crosses(SceneNode box, Vector3 from, Vector3 to)
    {
        var a = box.Transform.InverseTransformPoint(from);
        var b = box.Transform.InverseTransformPoint(to);
        float enter = 0, leave = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var (start, delta) = (a[axis], b[axis] - a[axis]);
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (MathF.Abs(start) > 0.5f)
                {
                    return false;
                }

                continue;
            }

            var (t0, t1) = ((-0.5f - start) / delta, (0.5f - start) / delta);
            (enter, leave) = (MathF.Max(enter, MathF.Min(t0, t1)), MathF.Min(leave, MathF.Max(t0, t1)));
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A person's head, a ghost's face.</summary>
    private static Vector3 HeadOf(Character c) =>
        (c.Node.SelfAndDescendants().FirstOrDefault(n => n.Name is "Head" or "Face") ?? c.Node).Transform.Position;

    /// <summary>
    /// Whether the sight line from the camera to a speaker's head runs through another character's
    /// body, taken as an upright column under that character's head (from the hips to the top of the
    /// head) as wide as the torso's core. The last stretch before the speaker's head is left out, so a
    /// neighbour at the speaker's shoulder does not count.
    /// </summary>
    internal static bool Hides(Vector3 eye, Vector3 head, Vector3 otherHead, float margin = 0)
    {
        const float Below = 0.9f, Above = 0.2f, Spared = 0.35f;
        var radius = 0.17f + margin;
        var sight = head - eye;
        var length = sight.Length();
        for (var d = 0.3f; d < length - Spared; d += 0.05f)
        {
            var p = eye + (sight * (d / length));
            var across = new Vector2(p.X - otherHead.X, p.Z - otherHead.Z).Length();
            if (across < radius && p.Y > otherHead.Y - Below - margin && p.Y < otherHead.Y + Above + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ghosts a game showed behind a person's body as it came up, as "E2 L7 VacuumGame: Ghost 4 behind Amber".</summary>
    public List<string> GhostsBehindPeople { get; } = [];

    /// <summary>
    /// As a game comes up, every ghost in the picture (a ghost's face: the face on its sheet) must not
    /// be behind a person's body from the game's camera: the player has to see what they hunt.
    /// </summary>
    private void LookAtGhosts(BotVisit visit, MiniGameBase game)
    {
        var camera = MiniGamePlayer.TopCamera();
        var eye = camera.Node.Transform.Position;
        var nodes = LevelControllerBase.Instance!.Node.SelfAndDescendants().Where(n => n.ActiveInHierarchy).ToList();
        var faces = nodes.Where(n => n.Name == "Face" && n.Transform.Parent?.Node.Name == "Body").ToList();
        // A ghost without a sheet (a wisp) is seen where it is.
        faces.AddRange(LevelControllerBase.Instance.Node.GetComponentsInChildren<Ghost>()
            .Where(g => g.Node.ActiveInHierarchy && !g.Node.SelfAndDescendants().Any(n => n.Name == "Face"))
            .Select(g => g.Node));
        var people = LevelControllerBase.Instance.Node.GetComponentsInChildren<Character>()
            .Where(c => c.Node.ActiveInHierarchy && c.Node.SelfAndDescendants().Any(n => n.Name == "Head"))
            .ToList();
        foreach (var face in faces)
        {
            var at = face.Transform.Position;
            var v = camera.WorldToViewportPoint(at);
            if (v.Z <= camera.NearClip || v.X is < 0f or > 1f || v.Y is < 0f or > 1f)
            {
                continue;
            }

            var ghost = face.Name == "Face" ? face.Transform.Parent!.Parent?.Parent?.Node.Name ?? face.Name : face.Name;
            foreach (var person in people.Where(p => Hides(eye, at, HeadOf(p), GhostMargin)))
            {
                GhostsBehindPeople.Add($"E{visit.Episode} L{visit.Level} {game.GetType().Name}: {ghost} behind {person.characterName}");
            }
        }
    }

    /// <summary>How far round a ghost's face a person's body counts as hiding it (half a ghost's sheet: partly hidden is hidden).</summary>
    private const float GhostMargin = 0.2f;

    /// <summary>Things drawn inside others while the story played, as "E1 L4 (stage) Alice's torso inside Dave's torso by 16 cm", once per pair and level.</summary>
    public List<string> BodiesInside => _overlaps.Found;

    private readonly OverlapWatch _overlaps = new();

    /// <summary>
    /// Four times a second while the story plays (not while a game is played: its moves are the
    /// game's), nothing of the level is drawn inside anything else (<see cref="Bodies"/>): what the
    /// content check finds on every route, here after the games really played.
    /// </summary>
    private void LookForOverlaps(BotVisit visit, int frame)
    {
        if (frame % OverlapWatch.LookEvery == 0 && !AdScreen.IsShowingFullscreen && LevelControllerBase.Instance is { IsDestroyed: false } level)
        {
            _overlaps.Look(level.Node, $"E{visit.Episode} L{visit.Level}");
        }
    }

    /// <summary>
    /// Chat phones whose newest message showed under the speech bubble, as "E2 L1 (stage) Lana Chat
    /// under: the line [spot at y]", or whose new message came in off the picture.
    /// </summary>
    public List<string> ChatsHidden { get; } = [];

    /// <summary>
    /// While any line shows (a character's or the narrator's), a chat phone in the picture must keep
    /// the spot where its new messages come in above the speech bubble and its name tag: the message
    /// being talked about is read there. A new message comes in on a phone in the picture.
    /// </summary>
    private void LookAtChats(BotVisit visit, int frame)
    {
        if (frame % 15 != 0 || AdScreen.IsShowingFullscreen)
        {
            return;
        }

        var speaking = Speech.SpeechBubble is { ActiveInHierarchy: true };
        var camera = MiniGamePlayer.TopCamera();
        foreach (var phone in LevelControllerBase.Instance!.Node.GetComponentsInChildren<MessagePhone>())
        {
            if (!phone.Node.ActiveInHierarchy || phone.messagePosition is not { } spot || phone.messageBubbles is not { Count: > 0 } bubbles)
            {
                continue;
            }

            var v = camera.WorldToViewportPoint(spot.Position);
            var onScreen = v.Z > camera.NearClip && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;

            // A new message is read on a phone that fills a good part of the picture.
            var seen = _chatCounts.TryGetValue(phone, out var before) ? before : 0;
            _chatCounts[phone] = bubbles.Count;
            var top = camera.WorldToViewportPoint(phone.Node.Transform.TransformPoint(new Vector3(0, 1, 0)));
            if (bubbles.Count > seen && !(onScreen && top.Z > camera.NearClip && top.Y - v.Y > ReadablePhone))
            {
                ChatsHidden.Add($"E{visit.Episode} L{visit.Level} ({CurrentStageName}) {phone.Node.Name} off the picture: a new message [phone {top.Y - v.Y:0.00} of the window high]");
            }

            if (!speaking)
            {
                continue;
            }

            var note = $"E{visit.Episode} L{visit.Level} ({CurrentStageName}) {phone.Node.Name} under: {Speech.currentSpeech}";
            if (onScreen && v.Y < SpeechBubbleTop + NameTagHeight && !ChatsHidden.Any(n => n.StartsWith(note, StringComparison.Ordinal)))
            {
                ChatsHidden.Add($"{note} [spot at {v.Y:0.00}]");
            }
        }
    }

    private readonly Dictionary<MessagePhone, int> _chatCounts = [];

    /// <summary>How much of the window's height a phone fills at least while a message comes in, to be read.</summary>
    private const float ReadablePhone = 0.3f;

    /// <summary>The speaker's name tag above the speech bubble, as a fraction of the screen's height.</summary>
    private const float NameTagHeight = 0.03f;

    /// <summary>The top of the speech bubble, as a fraction of the screen's height from its foot.</summary>
    private const float SpeechBubbleTop = 0.22f;

    private string? CurrentStageName => GameStateController.Instance?.currentSequence?.Node.Name;

    /// <summary>Taps the option whose label reads the text of <paramref name="key"/>; a rewarded one whose ad fails is given up for the other.</summary>
    /// <summary>
    /// The label key of the shown choice's first right option (the one its level's generator marks
    /// right), the winning path's pick when the plan names none.
    /// </summary>
    private static string RightOption(BotVisit visit)
    {
        var choice = Speech.CurrentOption ?? throw new InvalidOperationException($"{visit}: the choice buttons show, but no choice record is up");
        return new[] { choice.Option1, choice.Option2 }.FirstOrDefault(o => o.ChocieType == ChocieTypes.Correct)?.Text
            ?? throw new InvalidOperationException(
                $"{visit}: the choice {choice.AssetName} has no right option and the bot's plan names none for this level: mark the right one"
                + $" in the level's Choice (tools/ContentKit/episode{visit.Episode}.py, right=...) or give the plan a LevelStep for it"
                + " (BotPlan.Then, tests/Gloamery.TestKit/Episodes/BotPlan.cs)");
    }

    private void Choose(string key, BotVisit visit)
    {
        var label = _texts.TryGetValue(key, out var words) ? words : throw new InvalidOperationException($"{visit}: the plan names the choice {key}, which the text table lacks");
        var buttons = new[] { Speech.UIOptionButton1!, Speech.UIOptionButton2! };
        var chosen = buttons.FirstOrDefault(b => b.text!.Text == label)
            ?? throw new InvalidOperationException($"{visit}: no choice reads \"{label}\"; shown: {string.Join(" / ", buttons.Select(b => b.text!.Text))}");
        var rewarded = chosen.rvImage is { Node.ActiveInHierarchy: true };
        visit.Choices.Add(label);
        World.Tap(chosen.Button!);
        World.Step(2);

        // A rewarded option asks for an ad: watched, it picks; when none comes the buttons open again.
        if (rewarded)
        {
            World.StepUntil(() => AdScreen.IsShowingFullscreen || Speech.UIOptionButton1!.Button!.Interactable || !Speech.Options!.ActiveInHierarchy, 5);
            if (AdScreen.IsShowingFullscreen)
            {
                WatchAd();
            }
            else if (Speech.Options!.ActiveInHierarchy && Speech.UIOptionButton1!.Button!.Interactable)
            {
                var other = buttons.First(b => b != chosen);
                visit.Choices.Add(other.text!.Text + " (no ad)");
                World.Tap(other.Button!);
            }
        }
    }

    /// <summary>
    /// Losing moves for games whose wrong answer is a story branch rather than a failure (the level
    /// fails in the branch): the gallery's bot table has no loss for them.
    /// </summary>
    private static readonly Dictionary<string, Action<MiniGamePlayer>> StoryLosses = new(StringComparer.Ordinal)
    {
        ["SelectCarlLoverGhostGame"] = p => p.Tap(GestureGameBots.ButtonOf(p, GestureGameBots.ClueFits(p, fits: false))),
    };

    private void PlayGame(MiniGameBase game, LevelStep step, BotVisit visit)
    {
        var name = game.GetType().Name;
        if (!MiniGameBots.All.TryGetValue(name, out var bot))
        {
            throw new InvalidOperationException($"{visit}: no bot plays {name}");
        }

        if (step.LoseGame && bot.Lose is null && StoryLosses.TryGetValue(name, out var branch))
        {
            bot = bot with { Lose = branch };
        }

        var lose = step.LoseGame && bot.Lose is not null;
        visit.Games.Add(name + (lose ? " (lost)" : ""));
        using var player = new MiniGamePlayer(World, LevelControllerBase.Instance!.Node, name);
        (lose ? bot.Lose! : bot.Win)(player);
    }

    /// <summary>
    /// The skin offer: the first one is taken for an ad (GET), later ones are left (the exit button);
    /// an offer whose ad does not come gives the choice back and is then left.
    /// </summary>
    private void AnswerSkinOffer(UISkinCanvas offer)
    {
        var skin = offer.currentSkinData?.SkinId ?? "?";
        World.StepSeconds(0.5);
        if (SkinOffers.Count == 0)
        {
            SkinOffers.Add("get " + skin);
            World.Tap(offer.GetButton!);
            World.StepUntil(() => AdScreen.IsShowingFullscreen || !offer.Node.ActiveInHierarchy || offer.GetButton!.Interactable, 5);
            if (AdScreen.IsShowingFullscreen)
            {
                WatchAd();
            }

            World.StepUntil(() => !offer.Node.ActiveInHierarchy || offer.GetButton!.Interactable, 5);
            if (!offer.Node.ActiveInHierarchy)
            {
                return;
            }
        }

        SkinOffers.Add("exit " + skin);
        World.Tap(offer.ExitButton!);
        World.StepUntil(() => !offer.Node.ActiveInHierarchy, 5);
    }

    /// <summary>The store's review sheet (asked for once, after a won level that is not an episode's first): five stars, Submit.</summary>
    private void RateTheGame(Gloamery.Platform.Desktop.Review.StoreReviewDialog review)
    {
        World.Tap(review.Stars[^1]);
        World.Step();
        World.Tap(review.SubmitButton);
        World.StepUntil(() => World.StandIns.Facilities!.StoreReview.Dialog is null, 5);
        Reviewed = true;
    }

    /// <summary>The store's review sheet came up and was answered.</summary>
    public bool Reviewed { get; private set; }

    /// <summary>Watches a fullscreen ad to its end and closes it with its own button.</summary>
    private void WatchAd()
    {
        var ad = AdScreen.Fullscreen!;
        AdsSeen.Add((ad.IsRewarded ? "rewarded:" : "interstitial:") + ad.Placement);
        var close = ad.View.CloseButton;
        var label = close.Node.GetComponentInChildren<UiText>()!;
        World.StepUntil(() => ad.IsClosed || (ad.IsDisplayed && (ad.IsRewarded ? label.Text == "Close" : ad.View.Status.Text.Length == 0)), 60);
        if (!ad.IsClosed)
        {
            World.Tap(close);
        }

        World.StepUntil(() => !AdScreen.IsShowingFullscreen, 5);
        World.Step();
    }

    /// <summary>Answers the end panel as the plan says; true once the next scene has come in.</summary>
    private bool AnswerEndPanel(UIGameEnd end, LevelStep step, BotVisit visit)
    {
        UiButton? press = null;
        if (end.SuccessUI is { Node.ActiveInHierarchy: true } success)
        {
            visit.Won = true;
            if (step.PlayAgain)
            {
                press = success.playAgainButton is { Node.ActiveInHierarchy: true, Interactable: true } again ? again : null;
                visit.Answer = "play again";
            }
            else
            {
                press = success.skipButton is { Node.ActiveInHierarchy: true } collect ? collect : null;
                visit.Answer = "collect";
            }
        }
        else if (end.UIFail is { Node.ActiveInHierarchy: true } fail)
        {
            visit.Won = false;
            visit.FailedStage ??= LevelControllerBase.Instance?.Node.SelfAndDescendants().Select(n => n.GetComponent<MainSequence>())
                .FirstOrDefault(m => m is not null && m.stageId == fail.currentStage)?.Node.Name;
            (press, visit.Answer) = step.OnFailure switch
            {
                FailureAnswer.Rewind when fail.rewindButton is { Node.ActiveInHierarchy: true, Interactable: true } b => (b, "rewind"),
                FailureAnswer.Decline when fail.noThanksButton is { Node.ActiveInHierarchy: true, Interactable: true } b => (b, "no thanks"),
                _ when fail.retryButton is { Node.ActiveInHierarchy: true, Interactable: true } b => (b, fail.isFirstLevel ? "retry" : "retry (declines)"),
                _ => (null, ""),
            };
        }

        if (press is null)
        {
            return false;
        }

        var before = GamePlayManager.Instance;
        World.Tap(press);
        World.StepUntil(() => AdScreen.IsShowingFullscreen || (GamePlayManager.Instance is { IsDestroyed: false } now && !ReferenceEquals(now, before)), 30);
        while (AdScreen.IsShowingFullscreen)
        {
            WatchAd();
            World.StepUntil(() => AdScreen.IsShowingFullscreen || (GamePlayManager.Instance is { IsDestroyed: false } now && !ReferenceEquals(now, before)), 30);
        }

        Listen();
        World.Step();
        return true;
    }

    private void Listen()
    {
        if (GamePlayManager.Instance is { } manager && !ReferenceEquals(manager, _listening))
        {
            _listening = manager;
            manager.OnLevelEnd += won => _levelEnds.Add(won);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        _data.Dispose();
    }
}

/// <summary>One level as the bot met it.</summary>
internal sealed class BotVisit(int episode, int level, string name)
{
    public int Episode { get; } = episode;

    public int Level { get; } = level;

    public string Name { get; } = name;

    public bool Won { get; set; }

    /// <summary>The stage the level started (or resumed) at.</summary>
    public string? FirstStage { get; set; }

    /// <summary>The stage the failure panel offered to rewind to.</summary>
    public string? FailedStage { get; set; }

    public string Answer { get; set; } = "";

    public List<string> Choices { get; } = [];

    public List<string> Games { get; } = [];

    public override string ToString() =>
        $"E{Episode} L{Level} {Name}: from {FirstStage}, {(Won ? "won" : "lost at " + FailedStage)} [{string.Join(", ", Choices.Concat(Games))}] -> {Answer}";
}
