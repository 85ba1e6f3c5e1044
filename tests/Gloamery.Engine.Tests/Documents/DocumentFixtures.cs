using System.Numerics;
using Gloamery.Engine.Documents;

namespace Gloamery.Engine.Tests.Documents;

/// <summary>Components and records the document tests fill.</summary>
public static class DocFixtures
{
    public enum Mood
    {
        Calm = 0,
        Uneasy = 1,
        Terrified = 7,
    }

    [Flags]
    public enum Senses
    {
        None = 0,
        Sight = 1,
        Sound = 2,
        Smell = 4,
    }

    /// <summary>A component with one field of every kind documents fill.</summary>
    public sealed class Mover : Component
    {
        public float speed;
        public int count;
        public string? label;
        public bool loud;
        public double precise;
        public long big;
        public Vector2 flat;
        public Vector3 offset;
        public Vector4 wide;
        public Quaternion turn = Quaternion.Identity;
        public Rgba tint;
        public Mood mood;
        public Senses senses;
        public Mood? maybeMood;
        public List<int>? numbers;
        public string[]? words;
        public IReadOnlyList<Waypoint>? points;
        public List<Stage>? stages;
        public Dictionary<string, float>? weights;
        public Waypoint start;
        public Shape? shape;
        public Mover? partner;
        public Recorder? recorder;
        public SceneNode? other;
        public NodeTransform? anchor;
        public Component? anything;
        public List<Mover>? crew;
        public Sample? sample;
        public Template? prefab;
        public EventBinding onHit = new();

        public float Speed2 { get; set; }

        public int ReadOnlyCount => count;
    }

    /// <summary>A component whose settable property a derived component declares again.</summary>
    public class Gauge : Component
    {
        public int Reading { get; set; }
    }

    /// <summary>Declares <see cref="Gauge.Reading"/> again: a document's "Reading" is this one.</summary>
    public sealed class DoubledGauge : Gauge
    {
        public new int Reading
        {
            get => base.Reading;
            set => base.Reading = value * 2;
        }
    }

    /// <summary>A named event with one argument, as game components declare them.</summary>
    public sealed class Picked : EventBinding<string>
    {
    }

    /// <summary>A component whose event passes the picked word to its calls.</summary>
    public sealed class Chooser : Component
    {
        public Picked onPick = new();
    }

    /// <summary>A plain struct record.</summary>
    public struct Waypoint
    {
        public Vector3 at;
        public float wait;
    }

    /// <summary>A plain class record holding an event, like a level step and its delay.</summary>
    public sealed class Stage
    {
        public string? Description;
        public EventBinding engineEvent = new();
        public float PostDelay;
    }

    public abstract class Shape
    {
        public float size;
    }

    public sealed class Circle : Shape
    {
        public float radius;
    }

    public sealed class Square : Shape
    {
        public bool rounded;
    }

    /// <summary>Methods for event calls; each call is written down as "Method(argument)".</summary>
    public sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();

        public void Ping() => Calls.Add("Ping()");

        public void Say(string text) => Calls.Add($"Say({text})");

        public void Flag(bool on) => Calls.Add($"Flag({on})");

        public void Count(int n) => Calls.Add($"Count({n})");

        public void Scale(float f) => Calls.Add(FormattableString.Invariant($"Scale({f})"));

        public void Amount(int n) => Calls.Add($"Amount(int {n})");

        public void Amount(float f) => Calls.Add(FormattableString.Invariant($"Amount(float {f})"));

        public void Pick(Mover mover) => Calls.Add($"Pick({mover.Name})");

        public void Point(SceneNode node) => Calls.Add($"Point({node.Name})");

        public void Use(Sample sample) => Calls.Add($"Use({sample.AssetName})");

        public bool Check() => Calls.Remove("never") || Calls.Count >= 0;

        public void Fail() => throw new InvalidOperationException("verb failed on purpose");
    }

    /// <summary>Writes its wake into a shared log and what it could see of its fields at that moment.</summary>
    public sealed class Probe : Component
    {
        public static List<string> Log { get; } = new();

        public Probe? peer;
        public string word = "";

        protected override void OnWake() =>
            Log.Add($"{Name}.wake word={word} peer={(peer is null ? "-" : peer.Name + ":" + peer.word)}");

        protected override void OnEnable() => Log.Add($"{Name}.enable");

        protected override void OnStart() => Log.Add($"{Name}.start");
    }

    /// <summary>A property that refuses some values, to show a failed instantiation leaves nothing behind.</summary>
    public sealed class Picky : Component
    {
        public int Value
        {
            get => 0;
            set => _ = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "no negatives") : value;
        }
    }

    public sealed class Sample : ContentRecord
    {
        public int value;
        public string title = "";
        public List<Waypoint> route = new();
        public Sample? next;
        public Template? prefab;
        public string? notes;
    }

    /// <summary>A component no document can make: it has no constructor without parameters.</summary>
    public sealed class Bespoke : Component
    {
        public Bespoke(int size) => Size = size;

        public int Size { get; }
    }

    public sealed class OtherRecord : ContentRecord
    {
        public int value;
    }

    public static class Left
    {
        /// <summary>Shares its short name with the other twin, so documents must use full names.</summary>
        public sealed class Twin : Component
        {
        }
    }

    public static class Right
    {
        public sealed class Twin : Component
        {
        }
    }
}
