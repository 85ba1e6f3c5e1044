using System.Collections;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;

/// <summary>
/// Send the right photo from the chat phone's gallery: a tap on a picture sends it. The correct one
/// completes the game after the contact's reply; the first wrong one gets a reply and the gallery
/// back for another try; the second wrong one fails the level directly (the failure stage is not
/// played). One tap sends one photo: taps while a photo is on its way are ignored.
/// </summary>
public class SendPhotoGame : MiniGameBase
{
    public const float ReplySeconds = 1f;
    public const float AfterReplySeconds = 2f;
    public const float RetrySeconds = 2f;
    public const float LevelFailSeconds = 2.5f;

    [RequiredLink] public SceneNode hintCanvas = null!;
    [RequiredLink] public NodeTransform cameraHolder = null!;
    [RequiredLink] public SceneCamera miniGameCamera = null!;
    [RequiredLink] public AmberMessagePhone amberMessagePhone = null!;

    /// <summary>Text keys of the contact's replies: to the correct photo, to the first and to the second wrong one.</summary>
    public string SuccessText = string.Empty;
    public string FailText = string.Empty;
    public string FailText2 = string.Empty;

    /// <summary>Wrong photos sent in this play.</summary>
    public int failCount;

    [RequiredLink] public SoundHolder selectPhotoSound = null!;
    [RequiredLink] public SoundHolder messageSound = null!;

    // A photo is on its way: further taps send nothing until the phone reports it sent.
    private bool _sending;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        failCount = 0;
        _sending = false;
        hintCanvas.SetActive(true);
        cameraHolder.Node.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchBegan);
    }

    /// <summary>A tap on a gallery picture sends it; anything else does nothing.</summary>
    public void OnTouchBegan(TouchInput touch)
    {
        if (_sending || MiniGameRay.Pick<SendPhotoGamePhoto>(miniGameCamera, touch.ScreenPosition) is not { } photo)
        {
            return;
        }

        _sending = true;
        selectPhotoSound.PlaySound(false);
        MiniGameFeedback.StepPulse();
        hintCanvas.SetActive(false);
        amberMessagePhone.SendIcon(photo, () =>
        {
            _sending = false;
            if (photo.isCorrect)
            {
                Complete();
            }
            else
            {
                Fail();
            }
        });
    }

    public override void Complete()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan);
        StartRoutine(Replied());
    }

    /// <summary>The first wrong photo: a reply and, 2 s later, the gallery again. The second: the level fails directly.</summary>
    public override void Fail()
    {
        failCount++;
        if (failCount <= 1)
        {
            amberMessagePhone.ReceiveMessage(FailText);
            messageSound.PlaySound(false);
            StartRoutine(Retry());
            return;
        }

        MiniGameTouch.Unsubscribe(OnTouchBegan);
        MiniGameEnding.RecordFailure(this);
        amberMessagePhone.ReceiveMessage(FailText2);
        messageSound.PlaySound(false);
        StartRoutine(FailLevelLater());
    }

    protected override void OnWake()
    {
        hintCanvas.SetActive(false);
        cameraHolder.Node.SetActive(false);
    }

    private IEnumerator Replied()
    {
        yield return new WaitSeconds(ReplySeconds);
        messageSound.PlaySound(false);
        amberMessagePhone.ReceiveMessage(SuccessText);
        yield return new WaitSeconds(AfterReplySeconds);
        miniGameCamera.Node.SetActive(false);
        base.Complete();
    }

    private IEnumerator Retry()
    {
        yield return new WaitSeconds(RetrySeconds);
        amberMessagePhone.ResetPhone();
        amberMessagePhone.OpenGaleryApp(true);
    }

    private IEnumerator FailLevelLater()
    {
        yield return new WaitSeconds(LevelFailSeconds);
        LevelControllerBase.Instance?.LevelFail();
    }
}
