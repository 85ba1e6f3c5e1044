using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;

/// <summary>
/// One picture in the chat phone's gallery that the send-photo game can pick (give its object a
/// solid collider). The correct one changes, once sent, into <see cref="changedPSprite"/>.
/// </summary>
public class SendPhotoGamePhoto : Component
{
    /// <summary>The picture's renderer on this object, taken when the object is created.</summary>
    public SpriteVisual? spriteRenderer { get; private set; }

    /// <summary>What the sent bubble turns into when this is the correct photo.</summary>
    public Sprite? changedPSprite;

    /// <summary>The renderer's picture when the object was created.</summary>
    public Sprite? defaultSprite { get; private set; }

    /// <summary>The photo that completes the game.</summary>
    public bool isCorrect;

    /// <summary>The local scale when the component started.</summary>
    public Vector3 startScale;

    /// <summary>Back to the size it started with, whatever shrank it since (a shrink still running stops).</summary>
    public void ResetPhoto()
    {
        Transform.KillTweens();
        Transform.LocalScale = startScale;
    }

    protected override void OnWake()
    {
        spriteRenderer = Node.GetComponent<SpriteVisual>();
        defaultSprite = spriteRenderer?.Sprite;
    }

    protected override void OnStart() => startScale = Transform.LocalScale;
}
