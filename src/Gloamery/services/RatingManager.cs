using Gloamery.Engine;

namespace Tarnwey;

/// <summary>Requests the store review prompt once the level flow says it is due.</summary>
public class RatingManager : Component
{
    public bool isRatingAvailable;

    public static RatingManager? Instance;

    protected override void OnWake()
    {
        if (!SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node))
        {
            return;
        }

        Node.MarkPersistent();
    }
}
