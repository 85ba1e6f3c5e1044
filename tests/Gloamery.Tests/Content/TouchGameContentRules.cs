/*
 * Checks the touch mini-games of a level and describes in words whatever would keep them from
 * being played. Rules maps a component's type to a function that yields one message per problem
 * and nothing when the component is sound; PickTargets lists the types that need a solid collider
 * besides. Most rules are iterators, so their checks run only while the result is enumerated, and
 * they go on after a problem so that one pass can report several. They read the scene without
 * assigning to it; the only shared state is the set of text keys, loaded once on first need.
 */
using Gloamery.Engine;
using Gloamery.Engine.Physics;

namespace Gloamery.Tests.Content;

/// <summary>
/// Content rules of the drag, hold, gesture and choice games and of their pick targets (components
/// the games find with the picking ray, which passes through triggers: each needs a solid collider
/// on its own node). <see cref="MiniGameContentRules"/> reads both tables with its own.
/// </summary>
internal static class TouchGameContentRules
{
    /// <summary>
    /// Each function casts its component to the type of its own key, so a key paired with another
    /// type's rule throws InvalidCastException when run. A new game needs its entry here, or its
    /// method is never reached through the table.
    /// </summary>
    public static readonly IReadOnlyDictionary<Type, Func<Component, IEnumerable<string>>> Rules = new Dictionary<Type, Func<Component, IEnumerable<string>>>
    {
        [typeof(FindObjectGame)] = c => FindObjects((FindObjectGame)c),
        [typeof(SetTripodGame)] = c => Tripod((SetTripodGame)c),
        [typeof(LockpickGame)] = c => Lockpick((LockpickGame)c),
        [typeof(FindGhostInCamera)] = c => Monitors((FindGhostInCamera)c),
        [typeof(LibraryGame)] = c => Library((LibraryGame)c),
        [typeof(OijaBoardGame)] = c => Board((OijaBoardGame)c),
        [typeof(DrawGame)] = c => Rune((DrawGame)c),
        [typeof(BodyCreamGame)] = c => Cream((BodyCreamGame)c),
        [typeof(GhostThrowGame)] = c => Vacuum((GhostThrowGame)c),
        [typeof(TossACoinGame)] = c => Coin((TossACoinGame)c),
        [typeof(TruthOrDare)] = c => Bottle((TruthOrDare)c),
        [typeof(SelectMaskGame)] = c => Masks((SelectMaskGame)c),
        [typeof(SelectableMask)] = c => Collider(c, "a mask is chosen by a press on its collider"),
        [typeof(SelectCarlLoverGhostGame)] = c => Lineup((SelectCarlLoverGhostGame)c),
        [typeof(Ghost)] = c => Needs(((Ghost)c).exTeacher is not null && ((Ghost)c).zorvanneTillowby is not null, "the ghost needs both bodies, the ex-teacher's and Zorvanne Tillowby's"),
        [typeof(Book)] = c => Needs(((Book)c).leftPageLabel is not null && ((Book)c).rightPageLabel is not null, "the book needs both page texts"),
        [typeof(Bookshelf)] = c => Needs(((Bookshelf)c).bookshelfTarget is not null, "the bookshelf needs the target it slides to"),
        [typeof(OijaBoard)] = c => Needs(((OijaBoard)c) is { indicator: not null, yesTarget: not null, threeTarget: not null, fourTarget: not null }, "the board needs its pointer and the yes, 3 and 4 marks"),
    };

    /// <summary>
    /// Turns a condition into no message or one. It is no iterator: the condition is worked out as
    /// soon as the table's function is called.
    /// </summary>
    private static IEnumerable<string> Needs(bool sound, string problem) => sound ? [] : [problem];

    /// <summary>
    /// The file is read when the first line-up check asks for a key, and the set is then kept for
    /// the whole run, so later edits to the file go unseen. A failed read is kept too and thrown
    /// again at each later use. Keys are compared by exact case.
    /// </summary>
    private static readonly Lazy<HashSet<string>> TextKeys = new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Texts", "TextTable.json");
        return TextManager.ParseTable(File.ReadAllText(path), path).Texts.Select(t => t.Key).ToHashSet(StringComparer.Ordinal);
    });

    /// <summary>
    /// SelectableMask is not listed: its own entry in Rules asks only for an enabled collider and
    /// accepts a trigger.
    /// </summary>
    public static readonly IReadOnlySet<Type> PickTargets = new HashSet<Type>
    {
        typeof(FindObjectGameTarget), typeof(CameraMonitor), typeof(BookshelfPart), typeof(OijaBoardPart),
    };

    /// <summary>
    /// One enabled, non-trigger volume on the node is enough, whatever other volumes stand beside
    /// it. A missing node counts as having none, so callers can pass an unset reference.
    /// </summary>
    private static bool HasSolidCollider(SceneNode? node) =>
        node is not null && node.GetComponents<CollisionVolume>().Any(v => !v.IsTrigger && v.Enabled);

    private static IEnumerable<string> FindObjects(FindObjectGame game)
    {
        // Inactive targets are included, so an object hidden at the start is checked like the
        // others.
        var targets = game.Node.GetComponentsInChildren<FindObjectGameTarget>(includeInactive: true);
        if (targets.Count == 0)
        {
            yield return "no FindObjectGameTarget below the game: it collects its objects from its own children";
        }

        foreach (var target in targets.Where(t => t.GetComponent<PhysicsBody>() is null))
        {
            yield return $"'{target.Node.Name}' has no PhysicsBody: a dropped object falls by physics";
        }

        if (game.box is null || game.dragPosition is null || game.hint is null)
        {
            yield return "the game needs its box, its drag height (dragPosition) and its hint hand";
        }

        // The search starts at the level's root, because the packing area need not be below the
        // game's node. A volume counts only when it is a trigger and carries the tag; a solid one
        // with the tag does not.
        var zones = game.Node.Root.GetComponentsInChildren<CollisionVolume>(includeInactive: true);
        if (!zones.Any(z => z.IsTrigger && z.Node.Tag == FindObjectGameTarget.CorrectAreaTag))
        {
            yield return "no trigger tagged \"CorrectArea\": nothing could ever be packed";
        }
    }

    private static IEnumerable<string> Tripod(SetTripodGame game)
    {
        if (game.TripodObjects.Length == 0)
        {
            yield return "no tripod parts: the drag plane passes through the first part";
        }

        if (game.camera is null)
        {
            yield return "the tripod game needs its own camera";
        }

        // Messages count parts from 1, so index 1 is reported as "part 2". With no parts the loop
        // is skipped and only the message above remains.
        for (var i = 0; i < game.TripodObjects.Length; i++)
        {
            var part = game.TripodObjects[i];
            // The null tests come first because the later ones read the collider's node. A
            // collider on a child of the drag object is refused as well: it must be on that very
            // node.
            if (part.dragObject is null || part.Collider is null || !ReferenceEquals(part.Collider.Node, part.dragObject) || part.Collider.IsTrigger)
            {
                yield return $"part {i + 1}: its Collider must be a solid collider on its drag object, which the finger picks";
            }

            if (!HasSolidCollider(part.targetObject))
            {
                yield return $"part {i + 1}: its marker needs a solid collider: the part snaps when the finger's ray meets it";
            }

            if (part.targetPosition is null)
            {
                yield return $"part {i + 1}: no targetPosition, the pose it takes when placed";
            }
        }
    }

    private static IEnumerable<string> Lockpick(LockpickGame game)
    {
        if (game.indicator is null || game.indicatorStart is null || game.indicatorEnd is null || game.indicatorDone is null || game.lockPick is null)
        {
            yield return "the lock needs its pick, the bar's two ends, its marker and its target mark";
        }

        // Both ends are excluded: 0 and 1 are reported, 0.5 passes.
        if (game.target is <= 0f or >= 1f)
        {
            yield return $"target {game.target} must lie inside the bar (between 0 and 1)";
        }
    }

    private static IEnumerable<string> Monitors(FindGhostInCamera game)
    {
        // Monitors are counted over the whole level, inactive ones included. None marked is as
        // wrong as two, and the message gives the number found.
        var correct = game.Node.Root.GetComponentsInChildren<CameraMonitor>(includeInactive: true).Count(m => m.isCorrect);
        if (correct != 1)
        {
            yield return $"{correct} monitors are marked correct: exactly one CameraMonitor is the right one";
        }

        if (game.exTeacherVideo is null || game.zorvanneVideo is null || game.exTeacherPhoto is null || game.zorvannePhoto is null)
        {
            yield return "both ghosts' recordings and photos are needed: the saved ghost type picks one pair";
        }

        if (game.videoPlayer is null || game.cameraPosition is null || game.indicator is null || game.indicatorStart is null || game.indicatorEnd is null)
        {
            yield return "the scrub needs the video player, the camera position and the bar (marker and both ends)";
        }

        if (game.targetTime is <= 0f or >= 1f)
        {
            yield return $"targetTime {game.targetTime} must lie inside the bar (between 0 and 1)";
        }
    }

    private static IEnumerable<string> Library(LibraryGame game)
    {
        // Pairs each half with the isLeft value it must have, so that one body checks both sides.
        foreach (var (half, left) in new[] { (game.bookshelfPartLeft, true), (game.bookshelfPartRight, false) })
        {
            var name = left ? "left" : "right";
            if (half is null)
            {
                yield return $"no {name} half";
                // A missing half gets this one message; going on would read its fields through
                // null.
                continue;
            }

            // The position test in the next branch reads the target, so it runs only once the
            // target is known to be set. Outward means smaller X for the left half and larger X
            // for the right, and equal X is refused: a left half at -1 passes with a target at -2
            // and is reported with one at -0.5.
            if (half.isLeft != left || half.target is null || half.GetComponent<PhysicsBody>() is null)
            {
                yield return $"the {name} half needs isLeft {left}, its target line and a PhysicsBody (it slides by physics)";
            }
            else if (left ? half.target.Position.X >= half.Transform.Position.X : half.target.Position.X <= half.Transform.Position.X)
            {
                yield return $"the {name} half's target line must lie outward of where it stands";
            }
        }
    }

    private static IEnumerable<string> Board(OijaBoardGame game)
    {
        foreach (var (half, left) in new[] { (game.oijoboardPartLeft, true), (game.oijoboardPartRight, false) })
        {
            // An absent half and a wrongly set one share this message. The flag is printed as True
            // or False with a capital, which the tests match by exact case.
            if (half is null || half.isLeft != left || half.touchPosition is null || half.targetPosition is null)
            {
                yield return $"the {(left ? "left" : "right")} half needs isLeft {left}, its touch point and its target point";
            }
        }
    }

    private static IEnumerable<string> Rune(DrawGame game)
    {
        if (game.drawTargets.Count == 0 || game.drawTargets.Any(t => t is null))
        {
            yield return "drawTargets lists every rune point, none missing";
        }

        // A null entry also fails this pattern, so it is reported here with an empty name in
        // addition to the message above.
        foreach (var point in game.drawTargets.Where(t => t?.GetComponent<CollisionVolume>() is not { Enabled: true }))
        {
            yield return $"rune point '{point?.Node.Name}' needs a collider: the pen finds the points by overlap";
        }

        // Local positions can be compared only under the same parent; with different parents the
        // bounds would describe another space than the one the pen moves in.
        if (game.pen is null || game.minPos is null || game.maxPos is null || game.pen.Parent != game.minPos.Parent || game.pen.Parent != game.maxPos.Parent)
        {
            yield return "the pen and its bounds (minPos, maxPos) must share one parent: the pen moves in that local space";
        }

        if (game.drawnLine is null || game.drawArea is null)
        {
            yield return "the rune needs its line and its drawing surface";
        }
    }

    private static IEnumerable<string> Cream(BodyCreamGame game)
    {
        // The null-conditional access covers a missing director and a director without an asset in
        // one test.
        if (game.timelineDirector?.Asset is null || game.Camera is null || game.dave is null || game.creamObject is null)
        {
            yield return "the cream needs its timeline (with its asset), its camera, Dave and the cream object";
        }
    }

    private static IEnumerable<string> Vacuum(GhostThrowGame game)
    {
        // Null entries do not count towards the ghosts needed. More than GhostsToPull is fine,
        // fewer is not.
        if (game.ghosts.Count(g => g is not null) < GhostThrowGame.GhostsToPull)
        {
            yield return $"{game.ghosts.Count} ghosts: the vacuum pulls in {GhostThrowGame.GhostsToPull} before the game ends";
        }

        if (game.target is null || game.timePerGhost <= 0f)
        {
            yield return "the vacuum needs its mouth (target) and a time per ghost above 0";
        }
    }

    private static IEnumerable<string> Collider(Component c, string why)
    {
        // Unlike HasSolidCollider this accepts a trigger, and it looks only at the one volume
        // GetComponent returns.
        if (c.GetComponent<CollisionVolume>() is not { Enabled: true })
        {
            yield return $"no collider: {why}";
        }
    }

    private static IEnumerable<string> Coin(TossACoinGame game)
    {
        if (game.coin is null || game.hintHand is null || game.target is null || game.throwAnimation is null || game.aliceAnimator is null)
        {
            yield return "the toss needs the coin, the hint hand and its target, the thrower and the throw clip";
        }
    }

    // The quick turns are by the bottle's own angles: a bottle at 0 would not turn at all.
    private static IEnumerable<string> Bottle(TruthOrDare game)
    {
        // The angles are read only when the bottle is set. The limit is on the squared length, so
        // small angles count as 0 too: (0.5, 0.5, 0) gives 0.5 and is reported, (0, 90, 0) gives
        // 8100 and passes.
        if (game.bottle is null || game.bottleTarget is null)
        {
            yield return "the spin needs the bottle and its target";
        }
        else if (game.bottle.EulerAngles.LengthSquared() < 1f)
        {
            yield return "the bottle stands at angles 0: its quick turns (by its own angles) would not turn it";
        }
    }

    private static IEnumerable<string> Masks(SelectMaskGame game)
    {
        var controllers = game.Node.Root.GetComponentsInChildren<MaskController>(includeInactive: true);
        // A single controller is not enough: it must be the same instance the game refers to, or
        // the game would work with one the level does not hold.
        if (controllers.Count != 1 || !ReferenceEquals(controllers[0], game.MaskController))
        {
            yield return $"the level needs exactly one MaskController, the game's; it has {controllers.Count}";
        }

        // A null mask becomes an empty id here, so the next check catches missing masks, masks
        // without an id and duplicates together: a, b, b has two distinct ids out of three.
        var ids = game.SelectableMasks.Select(m => m?.maskId ?? string.Empty).ToList();
        if (ids.Count == 0 || ids.Any(string.IsNullOrEmpty) || ids.Distinct(StringComparer.Ordinal).Count() != ids.Count)
        {
            yield return "every selectable mask needs its own, non-empty id";
        }

        // Without a controller the set is empty, so each selectable id is then reported as having
        // no worn mask.
        var worn = game.MaskController?.selectedMasks.Select(m => m?.maskId).ToHashSet(StringComparer.Ordinal) ?? [];
        foreach (var id in ids.Where(id => !worn.Contains(id)))
        {
            yield return $"mask '{id}' has no worn mask in the controller: choosing it would show nothing";
        }

        if (game.selectButton is null || game.Camera is null || game.hand is null)
        {
            yield return "the masks need the select button, the hand and a camera for its place";
        }
    }

    private static IEnumerable<string> Lineup(SelectCarlLoverGhostGame game)
    {
        // Several right answers are allowed; only a list in which no ghost is right is refused.
        if (game.GhostDataList.Count == 0 || game.GhostDataList.All(g => g.isFail))
        {
            yield return "at least one ghost must not be isFail: the story needs a right answer";
        }

        for (var i = 0; i < game.GhostDataList.Count; i++)
        {
            var g = game.GhostDataList[i];
            // The Character must be on the ghost's own node. The ghost's two bodies are not
            // checked here but by the Ghost entry in Rules.
            if (g.ghost?.Node.GetComponent<Character>() is null || g.selectButton is null || g.buttonPosition is null || g.ghostPosition is null)
            {
                yield return $"ghost {i + 1} needs its Character, its button, its button's place and its place in the line-up";
            }
        }

        // This is where the text table is first needed, so a missing or unreadable file shows up
        // as an exception from this line and not as a problem message.
        if (!TextKeys.Value.Contains(game.SelectTextKey))
        {
            yield return $"SelectTextKey '{game.SelectTextKey}' is not in the text table";
        }

        if (game.amber is null || game.camera is null || game.GreenButton is null)
        {
            yield return "the choice needs Amber, its camera and the green button sprite";
        }
    }
}
