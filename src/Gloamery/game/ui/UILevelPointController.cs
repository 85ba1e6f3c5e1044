using Gloamery.Engine;

/// <summary>The HUD's stage dots.</summary>
public class UILevelPointController : Component
{
    public virtual void CreateLevelPoint()
    {
    }

    public virtual void SetDoneLevelPoints()
    {
    }

    public virtual void SetDoneLastPoint(bool isCorrect)
    {
        _ = isCorrect;
    }
}
