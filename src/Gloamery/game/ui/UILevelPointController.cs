using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Ui;

/// <summary>
/// The HUD's row of stage dots: one per dotted stage of the level (a <see cref="MainSequence"/> or a
/// kind of it), marked correct or wrong in turn as mini-games and choices end, the next one shown
/// as current. <see cref="lastPointIndex"/> counts the dots marked so far.
/// </summary>
public class UILevelPointController : Component
{
    /// <summary>The template of one dot.</summary>
    public Template? UILevelPoint;

    /// <summary>Where the dots are made; they are laid out in a centred row.</summary>
    public NodeTransform? levelPointTransform;

    /// <summary>Distance between the centres of two dots, in reference pixels.</summary>
    public float pointSpacing = 64f;

    public List<UILevelPoint> levelPoints = new();
    public int lastPointIndex;

    /// <summary>Makes one dot per dotted stage of the running level, in stage order (once per level start).</summary>
    public void CreateLevelPoint()
    {
        foreach (var old in levelPoints)
        {
            SceneNode.Destroy(old.Node);
        }

        levelPoints = new List<UILevelPoint>();
        lastPointIndex = 0;
        var stages = LevelControllerBase.Instance?.SequenceSystemBases;
        if (stages is null || UILevelPoint is null || levelPointTransform is null)
        {
            return;
        }

        var count = stages.Count(s => s is MainSequence);
        foreach (var stage in stages)
        {
            if (stage is not MainSequence)
            {
                continue;
            }

            var dot = UILevelPoint.InstantiateRoot(levelPointTransform.Node).GetComponent<UILevelPoint>();
            if (dot is null)
            {
                EngineLog.Error($"The dot template {UILevelPoint.DocumentPath} has no UILevelPoint on its root.");
                return;
            }

            if (dot.Node.GetComponent<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((levelPoints.Count - ((count - 1) / 2f)) * pointSpacing, 0f);
            }

            levelPoints.Add(dot);
        }
    }

    /// <summary>At a start or resume: every dotted stage before the saved one shows correct, the saved one current.</summary>
    public void SetDoneLevelPoints()
    {
        var stages = LevelControllerBase.Instance?.SequenceSystemBases;
        var saved = LevelManager.Instance?.currentEpisode?.CurrentStage;
        if (stages is not null && saved is { } current)
        {
            var i = 0;
            foreach (var stage in stages)
            {
                if (stage is not MainSequence main)
                {
                    continue;
                }

                if (main.stageId == current)
                {
                    break;
                }

                if (i < levelPoints.Count)
                {
                    levelPoints[i].SetCorrect(true);
                }

                lastPointIndex = ++i;
            }
        }

        SetCurrentLastPoint();
    }

    /// <summary>Marks the next dot correct or wrong; after a correct mark the dot after it shows current. Marks past the last dot are ignored.</summary>
    public void SetDoneLastPoint(bool isCorrect)
    {
        if (lastPointIndex >= levelPoints.Count)
        {
            return;
        }

        levelPoints[lastPointIndex].SetCorrect(isCorrect);
        lastPointIndex++;
        if (isCorrect)
        {
            SetCurrentLastPoint();
        }
    }

    public void SetCurrentLastPoint()
    {
        if (lastPointIndex < levelPoints.Count)
        {
            levelPoints[lastPointIndex].SetCurrent();
        }
    }
}
