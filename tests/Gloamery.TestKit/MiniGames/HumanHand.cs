using System.Numerics;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// The limits of a person's eye and hand, for a bot that should win only what a person can: it looks
/// at the screen a few times a second, acts on what it saw a reaction time later, puts the finger a few
/// pixels off where it meant to (a seeded spread, so a run repeats), and drags no faster than a hand.
/// </summary>
internal sealed class HumanHand
{
    private readonly Random _random;

    public HumanHand(int seed) => _random = new Random(seed);

    /// <summary>Time between two looks at the screen, on average.</summary>
    public double LookSeconds { get; init; } = 0.25;

    /// <summary>How much one gap between looks differs from the average, at most: a person keeps no beat.</summary>
    public double LookJitterSeconds { get; init; } = 0.05;

    /// <summary>A first look at a new game: the banner read and the hint taken in before the finger moves.</summary>
    public double FirstLookSeconds { get; init; } = 1.5;

    /// <summary>From seeing something to the finger starting to answer it.</summary>
    public double ReactionSeconds { get; init; } = 0.3;

    /// <summary>The largest miss of a finger put down or aimed at a point.</summary>
    public float AimErrorPixels { get; init; } = 5f;

    /// <summary>How far off a tap timed to a moving thing lands, at most.</summary>
    public double TimingErrorSeconds { get; init; } = 0.04;

    /// <summary>A steady drag with the finger on the glass (reference pixels).</summary>
    public float DragPixelsPerSecond { get; init; } = 1500f;

    /// <summary>
    /// A quick flick, thrown rather than aimed (reference pixels): the fastest a thumb sweeps the glass,
    /// about what a phone's touch screen takes as its fastest fling.
    /// </summary>
    public float FlickPixelsPerSecond { get; init; } = 8000f;

    /// <summary>The finger carried in the air to the next place to touch.</summary>
    public float ReachPixelsPerSecond { get; init; } = 3000f;

    /// <summary>A finger's miss: spread round the point, never more than <see cref="AimErrorPixels"/>.</summary>
    public Vector2 Miss()
    {
        var angle = _random.NextDouble() * Math.PI * 2;
        var radius = AimErrorPixels * Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    /// <summary>The gap to the next look.</summary>
    public double NextLook() => LookSeconds + (((_random.NextDouble() * 2) - 1) * LookJitterSeconds);

    /// <summary>How early or late a timed tap lands.</summary>
    public double Lateness() => ((_random.NextDouble() * 2) - 1) * TimingErrorSeconds;

    /// <summary>The seed of a game's hand: the same game always meets the same hand.</summary>
    public static int SeedOf(string game) => game.Aggregate(17, (h, c) => unchecked((h * 31) + c));
}
