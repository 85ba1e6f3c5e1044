/// <summary>Whether a choice is the right answer; only <see cref="Correct"/> counts as right.</summary>
public enum ChocieTypes
{
    None = 0,
    Correct = 1,
    Wrong = 2,
}
