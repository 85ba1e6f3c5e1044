/// <summary>
/// One choice on screen, shared by its two buttons: taken by the first pick, so a second press, a
/// hint's answer or a late ad outcome after it (or after the next choice replaced this one) does nothing.
/// </summary>
internal sealed class ChoicePick
{
    public bool IsTaken { get; set; }
}
