/// <summary>What a stage dot shows.</summary>
public enum UILevelPointState
{
    Default = 0,
    Current = 1,
    Correct = 2,
    Wrong = 3,
}
