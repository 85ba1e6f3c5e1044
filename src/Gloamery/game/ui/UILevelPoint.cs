/*
 * Keeps a dot's state only in the active flags of its four picture nodes: each setter writes all
 * four, and State reads them back, so no separate field can drift from the screen.
 */
using Gloamery.Engine;
using Gloamery.Engine.Documents;

/// <summary>One stage dot: exactly one of its four pictures shows (default, current, correct, wrong).</summary>
public class UILevelPoint : Component
{
    [RequiredLink] public SceneNode correctImage = null!;
    [RequiredLink] public SceneNode defaultImage = null!;
    [RequiredLink] public SceneNode wrongImage = null!;
    [RequiredLink] public SceneNode currentImage = null!;

    /// <summary>Which picture shows, for tests and tools.</summary>
    public UILevelPointState State
    {
        get
        {
            if (correctImage.ActiveSelf)
            {
                return UILevelPointState.Correct;
            }

            if (wrongImage.ActiveSelf)
            {
                return UILevelPointState.Wrong;
            }

            // Default is the fallback, not a check of defaultImage, so it is also the answer when
            // no picture is active.
            return currentImage.ActiveSelf ? UILevelPointState.Current : UILevelPointState.Default;
        }
    }

    public void SetCorrect(bool isCorrect)
    {
        defaultImage.SetActive(false);
        currentImage.SetActive(false);
        // Both verdict pictures are written on each call, so a later call can reverse an earlier
        // verdict: false after true hides correct and shows wrong.
        correctImage.SetActive(isCorrect);
        wrongImage.SetActive(!isCorrect);
    }

    public void SetCurrent()
    {
        defaultImage.SetActive(false);
        correctImage.SetActive(false);
        wrongImage.SetActive(false);
        currentImage.SetActive(true);
    }
}
