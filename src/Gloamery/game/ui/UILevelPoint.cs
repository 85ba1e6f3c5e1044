using Gloamery.Engine;

/// <summary>One stage dot: exactly one of its four pictures shows (default, current, correct, wrong).</summary>
public class UILevelPoint : Component
{
    public SceneNode? correctImage;
    public SceneNode? defaultImage;
    public SceneNode? wrongImage;
    public SceneNode? currentImage;

    /// <summary>Which picture shows, for tests and tools.</summary>
    public UILevelPointState State
    {
        get
        {
            if (correctImage is { ActiveSelf: true })
            {
                return UILevelPointState.Correct;
            }

            if (wrongImage is { ActiveSelf: true })
            {
                return UILevelPointState.Wrong;
            }

            return currentImage is { ActiveSelf: true } ? UILevelPointState.Current : UILevelPointState.Default;
        }
    }

    public void SetCorrect(bool isCorrect)
    {
        defaultImage?.SetActive(false);
        currentImage?.SetActive(false);
        correctImage?.SetActive(isCorrect);
        wrongImage?.SetActive(!isCorrect);
    }

    public void SetCurrent()
    {
        defaultImage?.SetActive(false);
        correctImage?.SetActive(false);
        wrongImage?.SetActive(false);
        currentImage?.SetActive(true);
    }
}
