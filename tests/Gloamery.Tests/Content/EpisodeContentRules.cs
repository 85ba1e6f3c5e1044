/*
 * Reads a level's node tree without playing it and returns its faults as messages; an empty list
 * means the level keeps the rules. Problems is the entry: it builds one StageGraph from the root,
 * checks level id, first steps and final marks itself, and passes the graph or the root to a
 * helper for each other kind of rule. The helpers share no state and do not depend on each other's
 * results. Only a missing level controller or first stage stops the check early; otherwise all the
 * findings come back together.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.Content;

/// <summary>
/// What the story content of a level must keep that no code checks while it plays: every stage
/// reachable and every path able to end; step 0 of a decision stage a pose or camera step (it runs
/// behind the menu and on a resume); the episode's closing stages marked; choices with a right
/// answer, a rewarded option never the only way on, and a flag choice writing its flag on both
/// branches; every word a text-table key of the level's own; chats that alternate, received first;
/// a ghost's form sent to every ghost of the level.
/// </summary>
internal static class EpisodeContentRules
{
    /// <summary>The methods that take a text-table key as their one argument.</summary>
    public static readonly IReadOnlySet<string> TextMethods = new HashSet<string>(StringComparer.Ordinal)
    {
        "SetSpeechText", "SetSpeech", "SetSpeechLeft", "SendMessage", "ReceiveMessage", "SetText",
    };

    /// <summary>Verbs that write a saved story flag a later game reads.</summary>
    public static readonly IReadOnlySet<string> FlagSetters = new HashSet<string>(StringComparer.Ordinal)
    {
        "SetVideo", "SetBabyShark", "SetActiveMiniGame", "SetGhostType",
    };

    /// <summary>
    /// The caller supplies episode, level and lastLevel from the episode list, so the level is held
    /// against its place there and not only against itself.
    /// </summary>
    public static List<string> Problems(SceneNode root, int episode, int level, bool lastLevel, IReadOnlyDictionary<string, string> texts)
    {
        var graph = new StageGraph(root);
        var problems = new List<string>();
        // The checks below walk from Start and read Level, so nothing else can be judged without
        // them.
        if (graph.Level is null || graph.Start is null)
        {
            return ["the root has no LevelControllerBase with a first stage"];
        }

        if (graph.Level.levelId != level)
        {
            problems.Add($"its levelId is {graph.Level.levelId}; a level's id is its number, {level}");
        }

        Reach(graph, problems);
        foreach (var stage in graph.Stages.OfType<MainSequence>())
        {
            // A stage with no steps, or whose first step has no event, has nothing to hand over
            // and passes.
            if (stage.EventDelayPairs.FirstOrDefault()?.engineEvent is { } first && first.Calls.Any(StageGraph.IsHandOver))
            {
                problems.Add($"'{stage.Node.Name}': step 0 hands over ({string.Join(", ", first.Calls)}); it must set the scene, as it also runs behind the menu and on a resume");
            }
        }

        foreach (var stage in graph.Stages)
        {
            // The two tests below are not mirror images. In the last level a winning stage must
            // carry the mark, but a marked stage that does not win is accepted; in any other level
            // the mark itself is the problem.
            var wins = StageGraph.Calls(stage).Any(c => c.MethodName == "LevelComplete");
            if (wins && lastLevel && !stage.isFinalStage)
            {
                problems.Add($"'{stage.Node.Name}' wins the episode's last level but is not its final stage (isFinalStage)");
            }

            if (stage.isFinalStage && !lastLevel)
            {
                problems.Add($"'{stage.Node.Name}' is a final stage, but this is not the episode's last level");
            }
        }

        foreach (var choice in graph.Stages.OfType<OptionSequence>())
        {
            problems.AddRange(ChoiceProblems(graph, choice));
        }

        problems.AddRange(WordProblems(root, graph, episode, level, texts));
        problems.AddRange(ChatProblems(graph));
        problems.AddRange(GhostProblems(root, graph));
        problems.AddRange(BannerProblems(root));
        return problems;
    }

    /// <summary>The bottom banner's strip on the 1080 x 1920 reference screen.</summary>
    public const float BannerTop = 150f;

    /// <summary>A button at the foot of the screen sits above the bottom banner, which would cover it.</summary>
    private static IEnumerable<string> BannerProblems(SceneNode root)
    {
        foreach (var button in root.GetComponentsInChildren<UiButton>(includeInactive: true))
        {
            // Only buttons anchored to the bottom edge count, since for others Y is not measured
            // from the foot of the screen. The lower edge is Y less the part of the height below
            // the pivot: Y 200, height 120 and pivot 0.5 give 140, which is reported, while Y 210
            // gives exactly 150 and passes.
            if (button.GetComponent<UiRect>() is { AnchorMin.Y: 0f, AnchorMax.Y: 0f } rect && rect.AnchoredPosition.Y - (rect.SizeDelta.Y * rect.Pivot.Y) < BannerTop)
            {
                yield return $"the button '{button.Node.Name}' reaches into the bottom banner's strip (its lower edge under {BannerTop})";
            }
        }
    }

    private static void Reach(StageGraph graph, List<string> problems)
    {
        var reachable = graph.Reachable(graph.Start!);
        foreach (var stage in graph.Stages.Where(s => !reachable.Contains(s)))
        {
            problems.Add($"'{stage.Node.Name}' can never be reached from the first stage");
        }

        // Only reachable stages are asked for an ending, so a stage cut off from the start is
        // reported once, as unreachable.
        foreach (var stage in reachable.Where(s => !graph.CanEnd(s)))
        {
            problems.Add($"'{stage.Node.Name}' leads nowhere that ends the level");
        }

        // Ending is not winning: a level whose paths all lose passes the loop above and is caught
        // here.
        if (!graph.CanComplete(graph.Start!))
        {
            problems.Add("no path from the first stage wins the level");
        }
    }

    private static IEnumerable<string> ChoiceProblems(StageGraph graph, OptionSequence choice)
    {
        var name = $"'{choice.Node.Name}'";
        // A choice lacking its data or either branch gives no messages here, as the rules below
        // compare the two sides.
        if (choice.Option is not { } data || choice.Option1Sequence is not { } first || choice.Option2Sequence is not { } second)
        {
            yield break;
        }

        if (data.Option1.ChocieType != ChocieTypes.Correct && data.Option2.ChocieType != ChocieTypes.Correct)
        {
            yield return $"{name}: neither option is Correct (None counts as wrong)";
        }

        // Each option is paired with the stage of the other one, because the question is where a
        // player who declines the reward ends up. Swapping the stages would test the rewarded
        // branch instead.
        foreach (var (rewarded, other, otherStage) in new[] { (data.Option1, data.Option2, second), (data.Option2, data.Option1, first) })
        {
            // Two rewarded options leave no free way, so both turns of the loop report. With one,
            // the other option's stage must still be able to win: leading only to a loss is not
            // enough.
            if (rewarded.IsRv && (other.IsRv || !graph.CanComplete(otherStage)))
            {
                yield return $"{name}: the rewarded option \"{rewarded.Text}\" is the only way on; the other must win the level too";
            }
        }

        if (data.Option1.IsRv || data.Option2.IsRv)
        {
            if (string.IsNullOrEmpty(data.RvName))
            {
                yield return $"{name}: a rewarded choice needs its RvName (the ad placement \"option_\" + the name)";
            }
        }

        // Only the first stage of each branch is read, so a flag written further along does not
        // count. Sets of method and target ignore order and repeats, and the argument is left out
        // because the branches are meant to write different values.
        var setters = new[] { first, second }.Select(b => StageGraph.Calls(b).Where(c => FlagSetters.Contains(c.MethodName)).Select(c => (c.MethodName, c.Target)).ToHashSet()).ToList();
        if (setters[0].Count + setters[1].Count > 0)
        {
            // Stricter than the rule above, where one Correct is enough: a choice that only
            // records a flag has no wrong answer.
            if (data.Option1.ChocieType != ChocieTypes.Correct || data.Option2.ChocieType != ChocieTypes.Correct)
            {
                yield return $"{name}: a choice that writes a story flag marks both options Correct";
            }

            // Comparing sets also catches a flag written on one side only: SetVideo against
            // nothing is a problem, and so is the same setter on two different targets.
            if (!setters[0].SetEquals(setters[1]))
            {
                yield return $"{name}: both branches must write the same flags ({string.Join(", ", setters[0].Select(s => s.MethodName))} / {string.Join(", ", setters[1].Select(s => s.MethodName))})";
            }
        }
    }

    /// <summary>Every text a level shows: keys of its own in the table; no words in the level itself.</summary>
    private static IEnumerable<string> WordProblems(SceneNode root, StageGraph graph, int episode, int level, IReadOnlyDictionary<string, string> texts)
    {
        // The closing underscore matters: "e1_l1_" does not match "e1_l12_...", which "e1_l1"
        // would.
        var prefix = $"e{episode}_l{level}_";
        // Keys are gathered from all their sources first, each with the place it was found, so the
        // two tests on a key are written once.
        var keys = new List<(string Key, string Where)>();
        foreach (var stage in graph.Stages)
        {
            // A call whose argument is not a string carries no key and is passed over.
            foreach (var call in StageGraph.Calls(stage).Where(c => TextMethods.Contains(c.MethodName) && c.Argument is string))
            {
                keys.Add(((string)call.Argument!, $"'{stage.Node.Name}' {call.MethodName}"));
            }
        }

        foreach (var choice in graph.Stages.OfType<OptionSequence>().Where(c => c.Option is not null))
        {
            keys.Add((choice.Option!.Option1.Text, $"the choice {choice.Option.AssetName}"));
            keys.Add((choice.Option.Option2.Text, $"the choice {choice.Option.AssetName}"));
        }

        foreach (var label in root.GetComponentsInChildren<TextTableLabel>(includeInactive: true))
        {
            keys.Add((label.key, $"the label on '{label.Node.Name}'"));
        }

        foreach (var send in root.GetComponentsInChildren<SendPhotoGame>(includeInactive: true))
        {
            // All three replies are checked, whichever of them a player would get to see.
            keys.AddRange(new[] { send.SuccessText, send.FailText, send.FailText2 }.Select(k => (k, "the photo game's replies")));
        }

        foreach (var pick in root.GetComponentsInChildren<SelectCarlLoverGhostGame>(includeInactive: true))
        {
            keys.Add((pick.SelectTextKey, "the ghost choice's line"));
        }

        foreach (var (key, where) in keys)
        {
            // Being in the table is tested first, so a key that is both missing and foreign gives
            // one message for its place, not two.
            if (!texts.ContainsKey(key))
            {
                yield return $"{where}: the text key \"{key}\" is not in the text table";
            }
            else if (!key.StartsWith(prefix, StringComparison.Ordinal))
            {
                yield return $"{where}: the text key \"{key}\" is not one of this level's (\"{prefix}...\")";
            }
        }

        foreach (var text in root.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            // Text without letters, such as "3:00", needs no translation and passes. Text beside a
            // TextTableLabel passes too, because the label's key was checked above.
            if (text.Text.Any(char.IsLetter) && text.GetComponent<TextTableLabel>() is null)
            {
                yield return $"'{text.Node.Name}' shows the words \"{text.Text}\" written in the level: they belong in the text table (a TextTableLabel)";
            }
        }
    }

    /// <summary>A chat's history alternates received and sent, received first, from each ClearMessages on every path.</summary>
    private static IEnumerable<string> ChatProblems(StageGraph graph)
    {
        // A set, since a stage can be walked more than once with different chat states and would
        // repeat the same message.
        var problems = new HashSet<string>();
        // A stage is finished with only for a given chat state, not for good: two paths may reach
        // it with different entries due next.
        var seen = new HashSet<(SequenceSystemBase, string)>();

        // For each phone, nextIsReceived holds true when a received entry is due and false when a
        // sent one is.
        void Walk(SequenceSystemBase stage, Dictionary<MessagePhone, bool> nextIsReceived)
        {
            // Each visit works on its own copy, so what one branch adds to a chat does not show in
            // its sibling branches.
            var state = new Dictionary<MessagePhone, bool>(nextIsReceived);
            // The state becomes text such as "PhoneTrue" so that it can be compared by value.
            // Loops end here once they bring a stage back in a state already seen.
            if (!seen.Add((stage, string.Join(",", state.Select(p => p.Key.Node.Name + p.Value)))))
            {
                return;
            }

            foreach (var call in StageGraph.Calls(stage))
            {
                if (call.Target is not MessagePhone phone)
                {
                    continue;
                }

                // Null marks calls that add no entry; they leave the order as it was.
                bool? received = call.MethodName switch
                {
                    "ReceiveMessage" or "ReceiveHearthEmoji" or "ReceiveTombstoneEmoji" => true,
                    "SendMessage" or "SendPhoto" => false,
                    _ => null,
                };
                if (call.MethodName == "ClearMessages")
                {
                    // An emptied chat starts over, so a received entry is due again.
                    state[phone] = true;
                }
                else if (received is { } r)
                {
                    // A phone not met on this path yet counts as empty, so its first entry must be
                    // a received one.
                    var expected = state.TryGetValue(phone, out var e) ? e : true;
                    if (r != expected)
                    {
                        problems.Add($"'{stage.Node.Name}': on '{phone.Node.Name}' {call.MethodName} comes where a {(expected ? "received" : "sent")} entry belongs; a chat alternates, received first");
                    }

                    // Follows what actually came, not what was expected, so one slip is reported
                    // once: received, received, sent gives a message for the second entry only.
                    state[phone] = !r;
                }
            }

            foreach (var next in graph.Next(stage))
            {
                Walk(next, state);
            }
        }

        // The walk starts with no phone known, which makes each chat begin with a received entry.
        Walk(graph.Start!, []);
        return problems;
    }

    /// <summary>A ghost's form goes to every ghost of the level.</summary>
    private static IEnumerable<string> GhostProblems(SceneNode root, StageGraph graph)
    {
        var ghosts = root.GetComponentsInChildren<Ghost>(includeInactive: true).ToHashSet();
        foreach (var stage in graph.Stages)
        {
            // Targets that are not a Ghost are dropped, so a stage that sets the form only
            // elsewhere is not judged.
            var told = StageGraph.Calls(stage).Where(c => c.MethodName == "SetGhostType").Select(c => c.Target).OfType<Ghost>().ToHashSet();
            // The rule holds for each stage by itself: with two ghosts, telling one in each of two
            // stages gives two messages.
            if (told.Count > 0 && !told.SetEquals(ghosts))
            {
                yield return $"'{stage.Node.Name}' sets the ghost's form on {told.Count} of the level's {ghosts.Count} ghosts; every ghost must hear it";
            }
        }
    }
}
