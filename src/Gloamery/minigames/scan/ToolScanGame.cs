using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// The games that read everyone in the room with a tool (the thermometer, the EMF meter): the finger
/// drags the tool; touching a character locks on, and while the finger is down (wherever the tool
/// goes) the reading goes on for <see cref="checkTime"/>, its ring over the tool; a read character can
/// never be read again. Once everyone is read the tool goes and the game says what follows. Each game
/// names its tool, how it follows the finger and points at the character, and what a reading records.
/// </summary>
public abstract class ToolScanGame : MiniGameBase
{
    [RequiredLink] public SceneNode tutorial = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode indicator = null!;
    [RequiredLink] public UiImage indicatorImage = null!;
    public Character? currentCharacter;
    public float currentTime;

    /// <summary>Seconds a reading takes.</summary>
    public float checkTime = 1f;

    public bool beginCheck;

    /// <summary>The tool the finger drags, shown while the game is played.</summary>
    protected abstract NodeTransform? Tool { get; }

    /// <summary>The camera the finger's rays go through.</summary>
    protected abstract SceneCamera? ToolCamera { get; }

    /// <summary>The point of the tool the reading's ring shows over.</summary>
    protected abstract NodeTransform? RingAnchor { get; }

    /// <summary>Everyone is read.</summary>
    protected abstract bool EveryoneRead { get; }

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        indicator.SetActive(false);
        Tool?.Node.SetActive(true);
        OnPlay();
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMove);
    }

    /// <summary>The first touch puts the tutorial away for good.</summary>
    public void OnTouchBegan(TouchInput touch) => tutorial.SetActive(false);

    /// <summary>Every frame the finger is down: the tool follows; a locked reading goes on, else the finger may lock on someone.</summary>
    public void OnTouchMove(TouchInput touch)
    {
        FollowFinger(touch);
        if (beginCheck && currentCharacter is { } character)
        {
            AimAt(character);
            var done = ToolScan.Advance(ref currentTime, checkTime, indicator, indicatorImage, ToolCamera, RingAnchor);
            OnReadingStep(ToolScan.Share(currentTime, checkTime));
            if (done)
            {
                Read(character);
            }

            return;
        }

        if (ToolScan.Find(ToolCamera, touch.ScreenPosition) is { } found)
        {
            OnLocked();
            beginCheck = true;
            currentTime = 0f;
            currentCharacter = found;
        }
    }

    /// <summary>Everyone is read: the tool and its ring go, and the game goes on to its ending.</summary>
    public void Done()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMove);
        Tool?.Node.SetActive(false);
        indicator.SetActive(false);
        OnEveryoneRead();
    }

    /// <summary>As the game is played, once the canvas and the tool show (before any touch).</summary>
    protected virtual void OnPlay()
    {
    }

    /// <summary>The tool goes where the finger is; every frame the finger is down.</summary>
    protected abstract void FollowFinger(TouchInput touch);

    /// <summary>Points the tool's head at the locked character; every frame of a reading.</summary>
    protected abstract void AimAt(Character character);

    /// <summary>The finger has found a character to read, just before the lock holds.</summary>
    protected virtual void OnLocked()
    {
    }

    /// <summary>Every frame of a reading, with the share (0..1) of it done.</summary>
    protected virtual void OnReadingStep(float share)
    {
    }

    /// <summary>The reading of <see cref="currentCharacter"/> is taken: what it shows.</summary>
    protected abstract void RecordReading(Character character);

    /// <summary>What follows once everyone is read and the tool has gone.</summary>
    protected abstract void OnEveryoneRead();

    protected override void OnWake()
    {
        canvas.SetActive(false);
        Tool?.Node.SetActive(false);
    }

    // The reading is taken; in every case the lock ends and the character can never be read again;
    // once everyone is read, Done.
    private void Read(Character character)
    {
        RecordReading(character);
        currentTime = 0f;
        beginCheck = false;
        ToolScan.Finish(character, indicator, indicatorImage);
        currentCharacter = null;
        if (EveryoneRead)
        {
            Done();
        }
    }
}
