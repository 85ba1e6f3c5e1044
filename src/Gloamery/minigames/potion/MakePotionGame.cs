using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// Brew a potion: drag ingredients from the shelf into the cauldron. A drop on the cauldron pours
/// the ingredient in; a drop anywhere else sends it back. Pouring every correct ingredient completes
/// the game; pouring a wrong one fails it once its pour has run. The hand always shows the way of
/// the next correct ingredient still on the shelf.
/// </summary>
public class MakePotionGame : MiniGameBase
{
    /// <summary>How near a dropped ingredient must be to the cauldron's drop collider.</summary>
    public const float DropReach = 0.01f;

    [RequiredLink] public List<PotionItem> potionItems = new();
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public NodeTransform hint = null!;
    [RequiredLink] public NodeTransform fillPosition = null!;
    [RequiredLink] public NodeTransform targetPosition = null!;
    [RequiredLink] public NodeTransform centerPosition = null!;
    [RequiredLink] public SceneCamera camera = null!;
    [RequiredLink] public MeshVisual waterRenderer = null!;
    [RequiredLink] public SceneNode explosionParticle = null!;
    [RequiredLink] public NodeTransform cross = null!;
    [RequiredLink] public List<ParticleEffect> boilingParticle = new();
    [RequiredLink] public ParticleEffect boilingGradientParticle = null!;
    public InfinitePlane plane;
    public PotionItem? currentTarget;
    public TweenChain? hintSequence;
    public bool isActive;
    [RequiredLink] public SoundHolder HoldSound = null!;
    [RequiredLink] public SoundHolder ExplosionSound = null!;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        camera.Node.SetActive(true);
        plane = new InfinitePlane(Vector3.UnitY, fillPosition.Position);
        hint.Node.SetActive(true);
        canvas.SetActive(true);
        Hint();
        isActive = true;
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
    }

    /// <summary>The drag demo of the first ingredient that can be picked up, is correct and is not poured yet; the hand hides when there is none.</summary>
    public void Hint() => hintSequence = MiniGameHints.NextDragDemo(hintSequence, hint, camera,
        potionItems.FirstOrDefault(static i => i.isClickable && i.isCorrect && !i.isDone)?.Transform, fillPosition);

    /// <summary>Picks up the ingredient under the finger, when one can be picked up now.</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        if (!isActive)
        {
            return;
        }

        var item = MiniGameRay.Pick<PotionItem>(camera, touch.ScreenPosition);
        if (item is null || !item.isClickable || !MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            return;
        }

        HoldSound.PlaySound(false);
        MiniGameFeedback.StepPulse();
        hintSequence = MiniGameHints.Stop(hintSequence, hint);
        currentTarget = item;
        if (item.Collider is not null)
        {
            item.Collider.Enabled = false;
        }

        item.isClickable = false;
        item.Transform.Position = at;
    }

    public void OnTouchMoved(TouchInput touch)
    {
        if (currentTarget is not null && MiniGameRay.OnPlane(camera, touch.ScreenPosition, plane, out var at))
        {
            currentTarget.Transform.Position = at;
        }
    }

    /// <summary>Pours the ingredient when it was let go on the cauldron's drop point, else sends it back; touches wait until that ends.</summary>
    public void OnTouchEnd(TouchInput touch)
    {
        var item = currentTarget;
        if (item is null)
        {
            return;
        }

        var onCauldron = false;
        foreach (var collider in PhysicsWorld.Current.OverlapSphere(item.Transform.Position, DropReach))
        {
            if (ReferenceEquals(collider.Node, fillPosition.Node))
            {
                onCauldron = true;
                break;
            }
        }

        if (onCauldron)
        {
            item.Fill(fillPosition, targetPosition, centerPosition, waterRenderer, boilingParticle, boilingGradientParticle, CheckAllDone);
        }
        else
        {
            item.GoBack(WentBack);
        }

        currentTarget = null;
        isActive = false;
    }

    /// <summary>An ingredient is back on the shelf.</summary>
    public void WentBack()
    {
        isActive = true;
        Hint();
    }

    /// <summary>A pour has finished: a wrong one fails the potion; the last correct one completes it.</summary>
    public void CheckAllDone(PotionItem item)
    {
        if (!item.isCorrect)
        {
            Fail();
            return;
        }

        item.UIPotionItem?.SetDone();
        if (potionItems.Any(static i => i.isCorrect && !i.isDone))
        {
            isActive = true;
            Hint();
        }
        else
        {
            Complete();
        }
    }

    /// <summary>The cross and the explosion at once; the failure continuation 1.5 s later.</summary>
    public override void Fail()
    {
        cross.Node.SetActive(true);
        cross.LocalScale = new Vector3(1.2f);
        cross.ScaleTo(1f, 0.2f);

        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
        explosionParticle.SetActive(true);
        ExplosionSound.PlaySound(false);
        StartRoutine(AfterThen(1.5f, () => canvas.SetActive(false), base.Fail));
    }

    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnd);
        canvas.SetActive(false);
        StartRoutine(AfterThen(1f, () => camera.Node.SetActive(false), base.Complete));
    }

    protected override void OnWake()
    {
        canvas.SetActive(false);
        camera.Node.SetActive(false);
    }

    private static IEnumerator AfterThen(float seconds, Action hide, Action report)
    {
        yield return new WaitSeconds(seconds);
        hide();
        report();
    }
}
