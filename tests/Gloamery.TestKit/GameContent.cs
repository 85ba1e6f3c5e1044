namespace Gloamery.TestKit;

/// <summary>Which content folder a <see cref="GameTestWorld"/> plays.</summary>
public enum GameContent
{
    /// <summary>
    /// The shipped content with the tests' own episode list ("test-content" beside the test assembly):
    /// two short episodes whose levels end by themselves (fake mini-games), so flow, screen and
    /// analytics tests do not depend on the story. Every other document is the shipped one.
    /// </summary>
    TestEpisodes,

    /// <summary>The content exactly as shipped ("content" beside the test assembly): the real episodes.</summary>
    Shipped,
}
