using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>A bookshelf that slides aside on a story step, with a little swing that settles at the end.</summary>
public class Bookshelf : Component
{
    public const float SlideSeconds = 0.7f;
    public const float SwingSeconds = 0.25f;
    public const float SwingDegrees = 8f;
    public const float SettleSeconds = 0.1f;

    public NodeTransform? bookshelfTarget;

    /// <summary>Slides to the target's pose (at once while skipping).</summary>
    public void MoveBookshelf()
    {
        if (bookshelfTarget is null)
        {
            EngineLog.Warning($"The bookshelf '{Node.Name}' has no target to move to.");
            return;
        }

        Transform.KillTweens();
        if (StorySkip.IsSkipping)
        {
            Transform.SetPositionAndRotation(bookshelfTarget.Position, bookshelfTarget.Rotation);
            return;
        }

        var euler = bookshelfTarget.EulerAngles;
        Tweens.Chain()
            .Append(Transform.MoveTo(bookshelfTarget.Position, SlideSeconds).WithEase(Ease.InCubic))
            .Join(Transform.RotateTo(euler with { Z = euler.Z + SwingDegrees }, SwingSeconds))
            .Append(Transform.RotateTo(euler, SettleSeconds))
            .OwnedBy(Transform);
    }
}
