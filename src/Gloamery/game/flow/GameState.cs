/// <summary>Play state of the gameplay scene.</summary>
public enum GameState
{
    none = 0,
    start = 1,
    skip = 2,
}
