using System.Collections;
using Gloamery.Engine;

/// <summary>Placeholder mini-game: one game second after it starts it reports the outcome set in the content.</summary>
public class FakeMiniGame : MiniGameBase
{
    public bool isCompleted;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        StartRoutine(Report());
    }

    private IEnumerator Report()
    {
        yield return new WaitSeconds(1f);
        if (isCompleted)
        {
            Complete();
        }
        else
        {
            base.Fail();
        }
    }
}
