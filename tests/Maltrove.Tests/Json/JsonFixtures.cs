/*
 * Plain types for the JSON tests to read into, with public fields that a parsed document can fill.
 * The shapes give interface, abstract and concrete slots, Drawing gathers those slots, and Sample
 * covers scalars, collections and the serialization attributes. BuildWitness and LooseBag go
 * together: the bag has object slots, and the witness counts how often it was built.
 */
using Maltrove.FilteredLogger;
using Maltrove.Serialization.Json;

namespace Maltrove.Tests.Json;

public interface IShape
{
}

public abstract class ShapeBase : IShape
{
    public string name = "";
}

public class Circle : ShapeBase
{
    public float radius;
}

public class Square : ShapeBase
{
    public int side;
}

public class RoundedSquare : Square
{
    public int corner;
}

public class NotAShape
{
    /// <summary>
    /// The non-zero start tells an untouched instance from one whose value was set to 0.
    /// </summary>
    public int value = 99;
}

public enum Mood
{
    Calm = 0,
    /// <summary>
    /// The gap after 0 keeps a member's number distinct from its position: Angry is 3 but stands
    /// second.
    /// </summary>
    Angry = 3,
}

public class Drawing
{
    public IShape? main;
    public ShapeBase? second;
    public Square? plain;
    public List<IShape> shapes = [];
    public ShapeBase[] array = [];
}

public class Sample
{
    /// <summary>
    /// Non-default start values here and below show whether a member was left alone or overwritten,
    /// for instance with null or 0.
    /// </summary>
    public string? text = "default";
    public int number = 7;
    public long big;
    public double real;
    public float single;
    public bool flag;
    public char letter = 'x';
    public decimal money;
    public DateTime when;
    public Mood mood;
    public Severity filter;
    public int? maybe;
    public List<int> numbers = [];
    public int[,] grid = new int[0, 0];
    public List<List<string>> nested = [];
    public Dictionary<string, int> byName = [];
    public Dictionary<int, string> byNumber = [];
    public Dictionary<Mood, bool> byMood = [];
    public Sample? child;

    [SerializeToJsonAs("renamed")]
    public int aliased;

    [SerializeToJsonAsString]
    public Mood moodAsName;

    /// <summary>
    /// Private, so it takes part through the attribute; the Hidden property lets a test set and
    /// read it.
    /// </summary>
    [SerializeToJson]
    private int hidden;

    /// <summary>
    /// Private without an attribute; Skipped exposes it, so a test can check that it is still 5.
    /// </summary>
    private int skipped = 5;

    [DontSerializeToJson]
    public int ignored = 11;

    [NonSerialized]
    public int notSerialized = 12;

    public const int Constant = 1;

    public Action? callback;

    public int Hidden
    {
        get => hidden;
        set => hidden = value;
    }

    public int Skipped => skipped;
}

/// <summary>Counts its constructions: a type the text names under an object slot must never be built.</summary>
public class BuildWitness
{
    public BuildWitness() => Built++;

    /// <summary>
    /// Shared by the whole process and never reset here, so a test must set it or note it before
    /// counting.
    /// </summary>
    public static int Built { get; set; }

    public int value;
}

public class LooseBag
{
    public object? payload;
    public List<object?> items = [];
    public Dictionary<string, object?> byName = [];
    public Square? shape;
}
