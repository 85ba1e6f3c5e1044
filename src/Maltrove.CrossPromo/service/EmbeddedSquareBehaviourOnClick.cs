namespace Maltrove.CrossPromo;

/// <summary>What an embedded square does after it was clicked.</summary>
public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}
