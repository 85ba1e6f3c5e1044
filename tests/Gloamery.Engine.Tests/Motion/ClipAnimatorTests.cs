/*
 * Drives a ClipAnimator frame by frame on a small model and checks the pose, the states and the
 * events that result. Character builds the model with its "arm" and "head" children and hands the
 * animator a graph, by default the two-layer one from CharacterGraph. Tests then change clips
 * through Overrides or the graph's slots, set parameters, advance time with Seconds or Host.Step,
 * and read the arm's angle through Z. The expected numbers rest on frames of 1/60 s, so an added
 * or dropped step shifts them.
 */
using System.Numerics;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Motion.Keys;
using Xunit;

namespace Gloamery.Engine.Tests.Motion;

public sealed class ClipAnimatorTests : MotionFixture
{
    /// <summary>
    /// With one key the pose stays the same at any time, so a blend between two of these clips
    /// shows the blend weight alone. Length is given because the exit-time test needs a pass of 1
    /// s, which a lone key at 0 does not describe.
    /// </summary>
    private static AnimationClip Hold(string name, string path, float z) => new()
    {
        Name = name,
        Length = 1f,
        Curves = { new ClipCurve(path, ClipProperty.Rotation, new MotionKey(0f, new Vector3(0, 0, z))) },
    };

    /// <summary>Turns <paramref name="path"/> about z from 0 to 90 degrees over 1 s.</summary>
    private static AnimationClip Sweep(string name, string path, bool loop = true) => new()
    {
        Name = name,
        Loop = loop,
        Curves = { new ClipCurve(path, ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(1f, new Vector3(0, 0, 90))) },
        Events = { new ClipEvent { Time = 0.5f, Method = nameof(EventProbe.Step), Argument = name } },
    };

    /// <summary>A character graph: body slots Idle1/Idle2 on "BeginAnimation", face slots on "BeginFaceAnimation", speed "AnimationSpeed".</summary>
    private static AnimatorGraph CharacterGraph() => new()
    {
        Name = "character",
        Parameters =
        {
            new AnimatorParameter("BeginAnimation", ParameterKind.Bool),
            new AnimatorParameter("BeginFaceAnimation", ParameterKind.Bool, 1f),
            new AnimatorParameter("AnimationSpeed", ParameterKind.Float, 1f),
            new AnimatorParameter("Scare", ParameterKind.Trigger),
        },
        Slots =
        {
            new ClipSlot("Idle1", Hold("rest", "arm", 0f)),
            new ClipSlot("Idle2", Hold("rest2", "arm", 0f)),
            new ClipSlot("FaceIdle1", Hold("calm", "head", 0f)),
            new ClipSlot("FaceIdle2", Hold("calm2", "head", 0f)),
        },
        Layers =
        {
            Slotted("Body", "Idle", "BeginAnimation"),
            Slotted("Face", "FaceIdle", "BeginFaceAnimation"),
        },
    };

    /// <summary>
    /// Builds two states named prefix1 and prefix2 that share their names with the slots they play.
    /// The flag moves the layer to the second state when true and back when false, with a 0.5 s
    /// blend either way, so a slot not on show can be filled before the flag flips.
    /// </summary>
    private static AnimatorLayer Slotted(string name, string prefix, string flag) => new()
    {
        Name = name,
        DefaultState = prefix + "1",
        States =
        {
            new AnimatorState { Name = prefix + "1", Slot = prefix + "1", SpeedParameter = "AnimationSpeed" },
            new AnimatorState { Name = prefix + "2", Slot = prefix + "2", SpeedParameter = "AnimationSpeed" },
        },
        Transitions =
        {
            new AnimatorTransition { From = prefix + "1", To = prefix + "2", Conditions = { new TransitionCondition(flag, ConditionMode.IsTrue) }, BlendSeconds = 0.5f },
            new AnimatorTransition { From = prefix + "2", To = prefix + "1", Conditions = { new TransitionCondition(flag, ConditionMode.IsFalse) }, BlendSeconds = 0.5f },
        },
    };

    /// <summary>
    /// Curve paths are relative to the node that holds the animator, so "arm" and "head" must be
    /// direct children of the model. The probe sits on that same node to receive clip events. A
    /// graph passed in should be fully changed beforehand, as it is assigned here before the first
    /// frame.
    /// </summary>
    private (ClipAnimator Animator, NodeTransform Arm, NodeTransform Head, EventProbe Probe) Character(AnimatorGraph? graph = null)
    {
        var model = Node("model");
        var arm = new SceneNode("arm", model).Transform;
        var head = new SceneNode("head", model).Transform;
        var probe = model.AddComponent<EventProbe>();
        var animator = model.AddComponent<ClipAnimator>();
        animator.Graph = graph ?? CharacterGraph();
        return (animator, arm, head, probe);
    }

    private static float Z(NodeTransform t) => EulerAngles.FromQuaternion(t.LocalRotation).Z;

    [Fact]
    public void Slot_swap_then_bool_cross_fades_into_the_new_clip_from_its_start()
    {
        var (animator, arm, head, _) = Character();
        // One frame lets the layers start. The face layer begins its own fade here because its
        // flag defaults to 1, so it is in FaceIdle2 by the later check.
        Host.Step();
        // What the game's BeginAnimation does: the hidden slot gets the clip, then the flag flips.
        animator.Overrides["Idle2"] = Hold("wave", "arm", 80f);
        animator.SetBool("BeginAnimation", true);
        Seconds(0.25);
        Assert.True(animator.IsInTransition(0));
        // Half of the 0.5 s blend from 0 to 80 degrees gives 40. In a linear blend one frame adds
        // 80 / 30, about 2.7 degrees, so the tolerance of 1.5 does not hide a whole frame's error.
        Near(40f, Z(arm), 1.5f);
        Seconds(0.25);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Idle2", animator.CurrentState(0));
        Near(80f, Z(arm), 0.01f);
        Near(0f, Z(head), 0.01f); // the face layer is untouched
        Assert.Equal("FaceIdle2", animator.CurrentState(1)); // its flag started true

        animator.SetBool("BeginAnimation", false);
        Seconds(0.5);
        Assert.Equal("Idle1", animator.CurrentState(0));
        Near(0f, Z(arm), 0.01f);
    }

    [Fact]
    public void Swapping_the_clip_of_the_shown_slot_changes_the_pose_at_the_same_point_of_the_pass()
    {
        var (animator, arm, _, _) = Character();
        animator.Overrides["Idle1"] = Sweep("sweepA", "arm");
        Seconds(0.25);
        // 0.25 s at 90 degrees per second.
        Near(22.5f, Z(arm), 0.01f);
        animator.Overrides["Idle1"] = new AnimationClip
        {
            Name = "sweepB",
            Curves = { new ClipCurve("arm", ClipProperty.Rotation, new MotionKey(0f, new Vector3(0, 0, 100)), new MotionKey(1f, new Vector3(0, 0, 180))) },
        };
        Host.Step();
        // 15 frames before the swap and one after it make 16/60 of a pass, so the angle is about
        // 121.3 degrees. Had the swap restarted the pass, it would be about 101.3.
        Near(100f + (80f * (16f / 60f)), Z(arm), 0.01f);
        Assert.Equal("Idle1", animator.CurrentState(0));
    }

    /// <summary>
    /// The event lies at 0.5 s of a 1 s pass. In 3.2 s a looping clip crosses it at 0.5, 1.5 and
    /// 2.5 s; one that does not loop crosses it once and then stays at its end.
    /// </summary>
    [Theory]
    [InlineData(true, 3.2, 3)]
    [InlineData(false, 3.2, 1)]
    public void Clip_events_fire_once_per_pass(bool loop, double seconds, int expected)
    {
        var (animator, _, _, probe) = Character();
        animator.Overrides["Idle1"] = Sweep("sweep", "arm", loop);
        Seconds(seconds);
        Assert.Equal(expected, probe.Steps.Count);
        Assert.All(probe.Steps, s => Assert.Equal("sweep", s));
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_the_clip()
    {
        var (animator, arm, _, _) = Character();
        animator.Overrides["Idle1"] = Sweep("sweep", "arm", loop: false);
        animator.SetFloat("AnimationSpeed", 2f);
        Seconds(0.25);
        // 0.25 s at double speed is half a pass, so 45 degrees. The animator's own Speed of 0 then
        // holds that pose, although the parameter still says 2.
        Near(45f, Z(arm), 0.01f);
        animator.Speed = 0f;
        Seconds(1);
        Near(45f, Z(arm), 0.01f);
    }

    [Fact]
    public void Triggers_are_used_once_and_float_conditions_compare()
    {
        var graph = CharacterGraph();
        // CharacterGraph returns a new graph on each call, so this test can add to it without
        // touching the others.
        graph.Parameters.Add(new AnimatorParameter("Fear", ParameterKind.Float));
        var body = graph.Layers[0];
        body.States.Add(new AnimatorState { Name = "Scared", Clip = Hold("scared", "arm", 30f) });
        body.Transitions.Add(new AnimatorTransition { From = AnimatorTransition.AnyState, To = "Scared", Conditions = { new TransitionCondition("Scare", ConditionMode.IsTrue) }, BlendSeconds = 0f });
        // Leaving needs both Fear below 0.5 and a full pass of the state. Neither added transition
        // has a blend, so a state changes within one frame and NextState plays no part.
        body.Transitions.Add(new AnimatorTransition { From = "Scared", To = "Idle1", Conditions = { new TransitionCondition("Fear", ConditionMode.Less, 0.5f) }, BlendSeconds = 0f, ExitTime = 1f });
        var (animator, arm, _, _) = Character(graph);
        // Fear defaults to 0, which would already satisfy the way out; 1 blocks it until the test
        // lowers it.
        animator.SetFloat("Fear", 1f);
        animator.SetTrigger("Scare");
        Host.Step();
        Assert.Equal("Scared", animator.CurrentState());
        // Taking the transition uses up the trigger. If it stayed set, the transition from any
        // state could fire again.
        Assert.False(animator.GetBool("Scare"));
        Near(30f, Z(arm), 0.01f);
        animator.SetFloat("Fear", 0f);
        Seconds(0.5);
        Assert.Equal("Scared", animator.CurrentState()); // waits for its exit time of one pass
        // The state has played about 0.52 s at the check above and about 1.12 s after this, which
        // puts its exit time of 1 s between the two.
        Seconds(0.6);
        Assert.Equal("Idle1", animator.CurrentState());
    }

    [Fact]
    public void Keyed_position_scale_and_active_flag()
    {
        var graph = CharacterGraph();
        graph.Slots[0].Clip = new AnimationClip
        {
            Name = "walk",
            Length = 1f,
            Curves =
            {
                new ClipCurve("arm", ClipProperty.Position, new MotionKey(0f, Vector3.Zero), new MotionKey(1f, new Vector3(0, 1, 0))),
                new ClipCurve("arm", ClipProperty.Scale, new MotionKey(0f, Vector3.One), new MotionKey(1f, new Vector3(3))),
                new ClipCurve("head", ClipProperty.Active, new MotionKey(0f, Vector3.One), new MotionKey(0.5f, Vector3.Zero)),
            },
        };
        // Without the face layer, the body layer alone drives the nodes, so nothing else writes to
        // the head.
        graph.Layers.RemoveAt(1);
        var (_, arm, head, _) = Character(graph);
        Seconds(0.25);
        // A quarter of the pass gives y = 0.25 and a scale of 1 + 2 × 0.25 = 1.5. The head's off
        // key at 0.5 s is still ahead here and has been passed at the second check, 0.75 s.
        Near(new Vector3(0, 0.25f, 0), arm.LocalPosition);
        Near(new Vector3(1.5f), arm.LocalScale);
        Assert.True(head.Node.ActiveSelf);
        Seconds(0.5);
        Assert.False(head.Node.ActiveSelf);
    }

    [Fact]
    public void A_changed_key_is_read_anew_and_a_destroyed_keyed_child_is_left_alone()
    {
        var graph = CharacterGraph();
        var sweep = Sweep("wave", "arm");
        graph.Slots[0].Clip = sweep;
        graph.Layers.RemoveAt(1);
        var (animator, arm, _, _) = Character(graph);
        Seconds(0.5);
        Near(45f, Z(arm));

        // Edits a key inside the clip that is already playing, without assigning the clip again.
        // The animator must pick up the new value rather than keep what it read at the start.
        sweep.Curves[0].Keys[1].Value = new Vector3(0, 0, -90);
        animator.Play("Idle1", normalizedTime: 0.5f);
        Seconds(1 / 60.0);
        // The angle may come back as -46.5 or 313.5; adding 360 and taking the remainder turns
        // both into 313.5.
        Near(360f - 46.5f, (Z(arm) + 360f) % 360f, 0.1f); // half way and a frame: -46.5 degrees

        using var log = new LogCapture();
        SceneNode.Destroy(arm.Node);
        Seconds(0.5);
        Assert.Empty(log.Errors);
        // 30 frames pass with the child gone, yet a single warning is expected, so the animator
        // must report a missing child once and not per frame.
        Assert.Single(log.Warnings, w => w.Contains("no child 'arm'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_graph_is_reported_and_the_animator_stays_still()
    {
        using var log = new LogCapture();
        var graph = CharacterGraph();
        // Both the target state and the parameter are unknown, yet the test expects one error in
        // total, and it must name the state.
        graph.Layers[0].Transitions.Add(new AnimatorTransition { From = "Idle1", To = "Nowhere", Conditions = { new TransitionCondition("Missing", ConditionMode.IsTrue) } });
        var (animator, arm, _, _) = Character(graph);
        // Idle1 holds the arm at 0 degrees, so the 10 set here survives only if the animator
        // leaves the pose alone.
        arm.LocalEulerAngles = new Vector3(0, 0, 10);
        Seconds(0.5);
        Near(10f, Z(arm), 0.01f);
        Assert.Single(log.Errors);
        Assert.Contains("Nowhere", log.Errors[0], StringComparison.Ordinal);
        animator.SetBool("BeginAnimation", true); // ignored, not thrown
        // Overrides accepts just the slots the graph declares, even when the value is null.
        Assert.Throws<KeyNotFoundException>(() => animator.Overrides["Idle9"] = null);
    }

    [Fact]
    public void Play_and_cross_fade_find_the_state_in_their_own_layer_only()
    {
        var (animator, _, _, _) = Character(CharacterGraph());
        Seconds(0.1);
        animator.Play("FaceIdle2", layer: 1);
        Assert.Equal("FaceIdle2", animator.CurrentState(1));

        // Without a layer argument the search covers layer 0, where this state does not exist. It
        // must fail rather than find the face layer's state of that name.
        var wrongLayer = Assert.Throws<ArgumentException>(() => animator.Play("FaceIdle2"));
        Assert.Contains("'FaceIdle2'", wrongLayer.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => animator.CrossFade("Idle9", 0.25f));
        Assert.Equal("Idle1", animator.CurrentState(0));
        // The rejected CrossFade must leave no half-started transition behind.
        Assert.Null(animator.NextState(0));
    }

    /// <summary>
    /// Clip events find Step by its name and pass the event's Argument as the string.
    /// </summary>
    private sealed class EventProbe : Component
    {
        public List<string> Steps { get; } = new();

        public void Step(string clip) => Steps.Add(clip);
    }
}
