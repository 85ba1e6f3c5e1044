using System.Collections;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Choose a mask for the masquerade: tap one of the masks, then confirm with the select button. Each
/// choice is saved at once and the worn mask changes with it; the player may choose again before
/// confirming. With a mask already saved, that one is put on and the others are offered, and the
/// button shows from the start. It cannot fail.
/// </summary>
public class SelectMaskGame : MiniGameBase
{
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public UiButton selectButton = null!;
    [RequiredLink] public NodeTransform hand = null!;
    [RequiredLink] public MaskController MaskController = null!;
    [RequiredLink] public List<SelectableMask> SelectableMasks = new();
    [RequiredLink] public SceneCamera Camera = null!;
    [RequiredLink] public SoundHolder selectButtonSound = null!;
    [RequiredLink] public SoundHolder maskSelectSound = null!;

    public override void Play(Action Success, Action Fail)
    {
        canvas.SetActive(true);
        var saved = MaskController.SelectedMaskId ?? string.Empty;
        if (saved.Length > 0)
        {
            ShowAllBut(saved);
            selectButton.Node.SetActive(true);
        }
        else
        {
            selectButton.Node.SetActive(false);
        }

        base.Play(Success, Fail);
        foreach (var mask in SelectableMasks)
        {
            mask.isActive = true;
            mask.OnClickEvent -= Choose;
            mask.OnClickEvent += Choose;
        }

        StartRoutine(ShowHandNextFrame(saved));
        selectButton.Clicked -= Complete;
        selectButton.Clicked += Complete;
    }

    /// <summary>A mask chosen: it is saved (and worn) at once, and the button to confirm shows.</summary>
    public void Choose(string maskId)
    {
        maskSelectSound.PlaySound(false);
        hand.Node.SetActive(false);
        MaskController.SetMask(maskId);
        ShowAllBut(maskId);
        selectButton.Node.SetActive(true);
    }

    /// <summary>The select button: the last choice stands; the masks stop taking presses.</summary>
    public override void Complete()
    {
        selectButtonSound.PlaySound(false);
        selectButton.Node.SetActive(false);
        canvas.SetActive(false);
        foreach (var mask in SelectableMasks)
        {
            mask.isActive = false;
        }

        base.Complete();
    }

    /// <summary>On creation: the canvas and the hand stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        canvas.SetActive(false);
        hand.Node.SetActive(false);
    }

    private void ShowAllBut(string maskId)
    {
        foreach (var mask in SelectableMasks)
        {
            mask.Node.SetActive(mask.maskId != maskId);
        }
    }

    private IEnumerator ShowHandNextFrame(string saved)
    {
        yield return null;
        var first = SelectableMasks.FirstOrDefault(m => m.maskId != saved);
        if (first is null)
        {
            yield break;
        }

        hand.Node.SetActive(true);
        var at = MiniGameRay.ScreenPoint(Camera, first.Transform.Position);
        hand.Position = new System.Numerics.Vector3(at, hand.Position.Z);
        MiniGameHints.Pulse(hand);
    }
}
