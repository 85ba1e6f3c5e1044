/*
 * Measures what one headless frame costs under a steady load of motion. Setup fills a HeadlessHost
 * with one of three scenes, picked by Scene, and adds idle nodes for the churn benchmark. One
 * benchmark only steps the host; the other also starts and kills a batch of tweens around the
 * step. The load has to last through the whole run, so tweens and chains loop and the animators'
 * blends are very long. CharacterGraph supplies the clips and layers for the animator scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Motion.Keys;

namespace Gloamery.Benchmarks;

/// <summary>Tween costs per headless frame: many running tweens, many started and killed, running chains.</summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const int Running = 10_000;
    /// <summary>
    /// Sizes both churn arrays. The number is also part of the benchmark's name,
    /// FrameStartingAndKilling1000, so change the two together.
    /// </summary>
    private const int Churn = 1_000;
    private const int Chains = 1_000;
    private const int Animators = 200;

    /// <summary>
    /// These names must match the curve names in CharacterGraph: the body clips key five of the
    /// parts and the face clips key Head.
    /// </summary>
    private static readonly string[] Parts = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    private HeadlessHost _host = null!;
    /// <summary>
    /// Created once in Setup, so the churn benchmark pays for tweens and not for new nodes.
    /// </summary>
    private NodeTransform[] _churnNodes = null!;
    private Tween[] _churnTweens = null!;

    [Params("tweens", "chains", "animators")]
    public string Scene { get; set; } = "tweens";

    [GlobalSetup]
    public void Setup()
    {
        // Log sinks are cleared so that log output does not count in the timings; Cleanup restores
        // the console.
        EngineLog.ClearSinks();
        _host = new HeadlessHost();
        if (Scene == "tweens")
        {
            for (var i = 0; i < Running; i++)
            {
                var t = new SceneNode("n" + i).Transform;
                // Looping keeps the load constant. A single 2 s move would end after 120 frames of
                // 1/60 s, and later frames would measure a scene at rest.
                t.MoveTo(new Vector3(i, 1, 0), 2f).WithLoops(-1, LoopStyle.Yoyo);
            }
        }
        else if (Scene == "animators")
        {
            // One graph serves the 200 animators, while each model has its own six part nodes.
            var graph = CharacterGraph();
            for (var i = 0; i < Animators; i++)
            {
                var model = new SceneNode("m" + i);
                foreach (var part in Parts)
                {
                    _ = new SceneNode(part, model);
                }

                var animator = model.AddComponent<ClipAnimator>();
                // The graph is set before SetBool because it is what declares BeginAnimation.
                animator.Graph = graph;
                animator.SetBool("BeginAnimation", i % 2 == 0); // half of them blending body clips
            }
        }
        else
        {
            // Any Scene value other than the two tested above builds chains. Each chain has two
            // 0.5 s stages, each a move joined by a scale, with an empty callback between them, so
            // 1,000 chains hold 4,000 tweens.
            for (var i = 0; i < Chains; i++)
            {
                var t = new SceneNode("c" + i).Transform;
                Tweens.Chain()
                    .Append(t.MoveTo(new Vector3(1, 0, 0), 0.5f))
                    .Join(t.ScaleTo(1.2f, 0.5f))
                    .AppendCallback(static () => { })
                    .Append(t.MoveTo(new Vector3(0, 1, 0), 0.5f))
                    .Join(t.ScaleTo(1f, 0.5f))
                    .WithLoops(-1, LoopStyle.Yoyo);
            }
        }

        _churnTweens = new Tween[Churn];
        _churnNodes = new NodeTransform[Churn];
        // Built for each scene, as the churn benchmark runs beside all three loads.
        for (var i = 0; i < Churn; i++)
        {
            _churnNodes[i] = new SceneNode("k" + i).Transform;
        }

        // Takes the first frames of the new tweens and animators here, outside the measurement.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        EngineLog.ResetToConsole();
    }

    /// <summary>One frame with every tween (or chain) of the scene running.</summary>
    [Benchmark]
    public void FrameOfRunningTweens() => _host.Step();

    /// <summary>One frame in which 1,000 tweens start, step once and are killed by handle, beside the running ones.</summary>
    [Benchmark]
    public void FrameStartingAndKilling1000()
    {
        var nodes = _churnNodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            // The 1 s duration is far longer than the single step below, so the tweens are still
            // running when they are killed.
            _churnTweens[i] = nodes[i].MoveTo(new Vector3(0, i, 0), 1f);
        }

        _host.Step();
        // Killing in the same call keeps the count level; otherwise tweens from earlier calls
        // would pile up and slow later frames.
        foreach (var t in _churnTweens)
        {
            t.Kill();
        }
    }

    /// <summary>Body layer (two slots, a bool, blended) and face layer over six keyed parts.</summary>
    private static AnimatorGraph CharacterGraph()
    {
        // The amount scales the motion: 1 swings ArmL to 20 at half time and 2 swings it to 40,
        // with ArmR mirrored. Body and arms return to zero at the end, but the legs finish at
        // their furthest key.
        AnimationClip Clip(float amount) => new()
        {
            Length = 1f,
            Curves =
            {
                new ClipCurve("Body", ClipProperty.Position, new MotionKey(0f, Vector3.Zero), new MotionKey(0.5f, new Vector3(0, 0.05f * amount, 0)), new MotionKey(1f, Vector3.Zero)),
                new ClipCurve("ArmL", ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(0.5f, new Vector3(0, 0, 20 * amount)), new MotionKey(1f, Vector3.Zero)),
                new ClipCurve("ArmR", ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(0.5f, new Vector3(0, 0, -20 * amount)), new MotionKey(1f, Vector3.Zero)),
                new ClipCurve("LegL", ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(1f, new Vector3(10 * amount, 0, 0))),
                new ClipCurve("LegR", ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(1f, new Vector3(-10 * amount, 0, 0))),
            },
        };
        AnimationClip Face(float amount) => new()
        {
            Length = 2f,
            Curves = { new ClipCurve("Head", ClipProperty.Rotation, new MotionKey(0f, Vector3.Zero), new MotionKey(2f, new Vector3(0, 15 * amount, 0))) },
        };
        // The prefix plus 1 or 2 names both a state and its slot, so Idle needs the slots Idle1
        // and Idle2 in the graph, and the flag must be one of its parameters. A true flag leads
        // from state 1 to 2 and a false one back. The 1000 s blend lasts about 60,000 frames,
        // which keeps a started blend going while frames are measured.
        AnimatorLayer Layer(string name, string prefix, string flag) => new()
        {
            Name = name,
            States =
            {
                new AnimatorState { Name = prefix + "1", Slot = prefix + "1", SpeedParameter = "AnimationSpeed" },
                new AnimatorState { Name = prefix + "2", Slot = prefix + "2", SpeedParameter = "AnimationSpeed" },
            },
            Transitions =
            {
                new AnimatorTransition { From = prefix + "1", To = prefix + "2", Conditions = { new TransitionCondition(flag, ConditionMode.IsTrue) }, BlendSeconds = 1000f },
                new AnimatorTransition { From = prefix + "2", To = prefix + "1", Conditions = { new TransitionCondition(flag, ConditionMode.IsFalse) }, BlendSeconds = 1000f },
            },
        };
        // AnimationSpeed starts at 1 and is read by the states of both layers. Setup sets only
        // BeginAnimation, so the animators differ in their body layer and not in their face layer.
        return new AnimatorGraph
        {
            Parameters =
            {
                new AnimatorParameter("BeginAnimation", ParameterKind.Bool),
                new AnimatorParameter("BeginFaceAnimation", ParameterKind.Bool),
                new AnimatorParameter("AnimationSpeed", ParameterKind.Float, 1f),
            },
            Slots = { new ClipSlot("Idle1", Clip(1f)), new ClipSlot("Idle2", Clip(2f)), new ClipSlot("FaceIdle1", Face(1f)), new ClipSlot("FaceIdle2", Face(-1f)) },
            Layers = { Layer("Body", "Idle", "BeginAnimation"), Layer("Face", "FaceIdle", "BeginFaceAnimation") },
        };
    }
}
