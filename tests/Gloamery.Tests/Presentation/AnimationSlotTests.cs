/*
 * Checks how CharacterAnimationController swaps clips between two slots per layer and drives the
 * animator's bools. SlotGraph makes a graph with a body and a face layer, and Build places it on a
 * child node under a character with the controller. The tests start clips through the controller,
 * then read the override controller's slots, the flags and, after stepping the host, the graph's
 * current state. The flag and the bool change at the call; the state follows only once time has
 * passed. PresentationWorld supplies the runtime and is disposed after each test.
 */
using Gloamery.Engine;
using Gloamery.Engine.Motion.Animation;
using Xunit;

namespace Gloamery.Tests.Presentation;

/// <summary>The body and face slot swap: new clips go into the slot not on screen, the bool flips, the graph blends over.</summary>
public sealed class AnimationSlotTests : IDisposable
{
    private readonly PresentationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A model graph as character content has it: two body and two face slots, their bools and the speed.</summary>
    internal static AnimatorGraph SlotGraph(out AnimationClip body, out AnimationClip face)
    {
        body = new AnimationClip { Name = "body-default" };
        face = new AnimationClip { Name = "face-default" };
        var graph = new AnimatorGraph { Name = "Model" };
        graph.Parameters.Add(new AnimatorParameter("BeginAnimation", ParameterKind.Bool));
        // The face bool starts at 1 and the body bool at 0 to agree with the layers' default
        // states, FaceIdle2 and Idle1. With any other pairing a transition's condition would hold
        // at once, and the graph would leave its first state before a clip was begun.
        graph.Parameters.Add(new AnimatorParameter("BeginFaceAnimation", ParameterKind.Bool, 1f));
        graph.Parameters.Add(new AnimatorParameter("AnimationSpeed", ParameterKind.Float, 1f));
        graph.Slots.Add(new ClipSlot("Idle1", body));
        graph.Slots.Add(new ClipSlot("Idle2", body));
        graph.Slots.Add(new ClipSlot("FaceIdle1", face));
        graph.Slots.Add(new ClipSlot("FaceIdle2", face));
        graph.Layers.Add(Layer("Body", "Idle", "BeginAnimation", "Idle1"));
        graph.Layers.Add(Layer("Face", "FaceIdle", "BeginFaceAnimation", "FaceIdle2"));
        return graph;
    }

    /// <summary>
    /// Builds two states, slot + "1" and slot + "2", joined both ways: a true bool leads from 1 to
    /// 2 and a false one back. Exactly one state is thus at rest for each value of the bool.
    /// </summary>
    private static AnimatorLayer Layer(string name, string slot, string parameter, string start)
    {
        var layer = new AnimatorLayer { Name = name, DefaultState = start };
        layer.States.Add(new AnimatorState { Name = slot + "1", Slot = slot + "1", SpeedParameter = "AnimationSpeed" });
        layer.States.Add(new AnimatorState { Name = slot + "2", Slot = slot + "2", SpeedParameter = "AnimationSpeed" });
        layer.Transitions.Add(new AnimatorTransition { From = slot + "1", To = slot + "2", BlendSeconds = 0.2f, Conditions = { new TransitionCondition(parameter, ConditionMode.IsTrue) } });
        layer.Transitions.Add(new AnimatorTransition { From = slot + "2", To = slot + "1", BlendSeconds = 0.2f, Conditions = { new TransitionCondition(parameter, ConditionMode.IsFalse) } });
        return layer;
    }

    private (CharacterAnimationController Controller, ClipAnimator Animator, AnimationClip Body, AnimationClip Face) Build()
    {
        var graph = SlotGraph(out var body, out var face);
        var node = new SceneNode("Ada");
        CharacterAnimationController controller;
        ClipAnimator animator;
        // Waking is deferred so that the model, its animator and its graph exist before the
        // controller looks for them. The animator on the character itself is a decoy with its own
        // clips, which lets a test tell whether the child's was chosen.
        using (_w.Host.Runtime.DeferWake())
        {
            // An animator on the character's own object is not the model's.
            node.AddComponent<ClipAnimator>().Graph = SlotGraph(out _, out _);
            animator = new SceneNode("Model", node).AddComponent<ClipAnimator>();
            animator.Graph = graph;
            controller = node.AddComponent<CharacterAnimationController>();
        }

        return (controller, animator, body, face);
    }

    [Fact]
    public void Consecutive_clips_alternate_between_the_slots_and_the_graph_follows()
    {
        var (c, animator, body, _) = Build();
        Assert.Same(animator, c.animator);
        Assert.Same(body, c.defaultAnimation);
        Assert.False(c.isFirstIdle);

        var walk = new AnimationClip { Name = "walk" };
        var wave = new AnimationClip { Name = "wave" };
        // The flag starts false with Idle1 shown, so walk goes into Idle2 and the bool turns true;
        // wave then goes into Idle1 and turns it false. The half-second steps outlast the 0.2 s
        // blend, so the state read afterwards is the settled one.
        c.BeginAnimation(walk);
        Assert.Same(walk, c.animatorOverrideController!["Idle2"]);
        Assert.Same(body, c.animatorOverrideController["Idle1"]);
        Assert.True(animator.GetBool("BeginAnimation"));
        _w.Host.StepSeconds(0.5);
        Assert.Equal("Idle2", animator.CurrentState());

        c.BeginAnimation(wave);
        Assert.Same(wave, c.animatorOverrideController["Idle1"]);
        Assert.Same(walk, c.animatorOverrideController["Idle2"]);
        Assert.False(animator.GetBool("BeginAnimation"));
        _w.Host.StepSeconds(0.5);
        Assert.Equal("Idle1", animator.CurrentState());
    }

    [Fact]
    public void Direct_forms_without_a_clip_put_the_default_into_the_shown_slot_and_keep_the_flag()
    {
        var (c, animator, body, face) = Build();
        var walk = new AnimationClip { Name = "walk" };
        var smile = new AnimationClip { Name = "smile" };
        c.BeginAnimation(walk);
        // No frame runs between the two calls, so the slot is already Idle2 by the flag although
        // the graph has had no time to blend there. The face starts with the opposite flag, so its
        // first clip goes into FaceIdle1.
        c.BeginAnimationDirect(null);
        Assert.Same(body, c.animatorOverrideController!["Idle2"]);
        Assert.True(c.isFirstIdle);

        c.BeginFaceAnimation(smile);
        Assert.Same(smile, c.animatorOverrideController["FaceIdle1"]);
        Assert.False(c.isFaceFirstIdle);
        c.BeginFaceAnimationDirect(null);
        Assert.Same(face, c.animatorOverrideController["FaceIdle1"]);
        Assert.False(c.isFaceFirstIdle);
        Assert.False(animator.GetBool("BeginFaceAnimation"));
    }

    [Fact]
    public void Skipping_swaps_clips_in_place_and_reenabling_resets_the_flags()
    {
        var (c, animator, _, _) = Build();
        var scared = new AnimationClip { Name = "scared" };
        _w.Skip();
        // While skipping, the clip replaces the one in the shown slot, Idle1, and neither flag nor
        // bool moves. After the state is set to start, the same call flips the flag again, which
        // gives the reactivation below something to reset.
        c.BeginAnimation(scared);
        Assert.Same(scared, c.animatorOverrideController!["Idle1"]);
        Assert.False(c.isFirstIdle);
        Assert.False(animator.GetBool("BeginAnimation"));

        c.SetAnimationSpeed(1.5f);
        Assert.Equal(1.5f, animator.GetFloat("AnimationSpeed"));

        _w.State.SetState(GameState.start);
        c.BeginAnimation(scared);
        Assert.True(c.isFirstIdle);
        c.Node.SetActive(false);
        c.Node.SetActive(true);
        Assert.False(c.isFirstIdle);
        Assert.True(c.isFaceFirstIdle);
    }
}
