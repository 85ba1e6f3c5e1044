using System.Collections;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion.Timelines;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Storage;

/// <summary>
/// Rub the cream in: the rubbing plays while the finger is down, and after more than 4.8 seconds of it
/// (over one touch or several) the game completes a second later. A saved story choice decides
/// whether it is played at all: when it is off, the stage leaves at once through its completion into
/// the story's other branch (the stage counts as completed). It cannot fail.
/// </summary>
public class BodyCreamGame : MiniGameBase
{
    public const string ActiveKey = "L13_S04_IsMiniGameActive";
    public const float RubSeconds = 4.8f;
    public const float EndingSeconds = 1f;

    [RequiredLink] public SceneNode amber = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public TimelineDirector timelineDirector = null!;
    [RequiredLink] public SceneCamera Camera = null!;
    public float timer;
    [RequiredLink] public SceneNode creamObject = null!;
    [RequiredLink] public SceneNode creamMachine = null!;
    [RequiredLink] public SceneNode dave = null!;
    [RequiredLink] public SoundHolder creamSound = null!;
    [RequiredLink] public AudioController AudioController = null!;

    /// <summary>The saved story flag: true only when the stored value is 1 (nothing stored: false).</summary>
    public bool isMiniGameActive
    {
        get => SavedSettings.GetInt(ActiveKey, 0) == 1;
        set => SavedSettings.SetInt(ActiveKey, value ? 1 : 0);
    }

    /// <summary>A story verb: the choice before the stage decides whether the cream is rubbed in.</summary>
    public void SetActiveMiniGame(bool isActive) => isMiniGameActive = isActive;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        if (!isMiniGameActive)
        {
            StartRoutine(TakeTheOtherBranch());
            return;
        }

        StartRoutine(MusicNextFrame());
        Camera.Node.SetActive(true);
        canvas.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
    }

    public void OnTouchBegan(TouchInput touch)
    {
        creamSound.PlaySound(false);
        timelineDirector.Play();
        canvas.SetActive(false);
    }

    /// <summary>Held time counts at every report of the finger being down (it rests or moves).</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        timer += GameClock.DeltaTime;
        if (timer > RubSeconds)
        {
            Complete();
        }
    }

    public void OnTouchEnded(TouchInput touch)
    {
        creamSound.FadeOutStopSound();
        timelineDirector.Pause();
        canvas.SetActive(true);
    }

    /// <summary>Off in the story: the completion at once. Otherwise the cream goes on Dave and the game completes a second later.</summary>
    public override void Complete()
    {
        if (!isMiniGameActive)
        {
            base.Complete();
            return;
        }

        creamSound.FadeOutStopSound();
        creamMachine.SetActive(false);
        creamObject.Transform.SetParent(dave.Transform);
        canvas.SetActive(false);
        amber.SetActive(true);
        Camera.Node.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        StartRoutine(Ending());
    }

    /// <summary>On creation: the game's camera and canvas stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        Camera.Node.SetActive(false);
        canvas.SetActive(false);
    }

    // The story's other branch through the completion: stage_complete and a correct dot, then the
    // stage's failure continuation, without failure analytics.
    private IEnumerator TakeTheOtherBranch()
    {
        yield return null;
        OnSuccess = OnFail;
        Complete();
    }

    private IEnumerator MusicNextFrame()
    {
        yield return null;
        AudioController.Play();
    }

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        base.Complete();
    }
}
