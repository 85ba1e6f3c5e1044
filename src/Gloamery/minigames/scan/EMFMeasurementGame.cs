using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Read the EMF of everyone in the room: the finger drags the meter; touching a character locks on,
/// and a second of the finger down takes the reading while the meter's lamps light one by one; a
/// read character shows the ghost it really is. Everyone read completes the game, and a second
/// later the level.
/// </summary>
public class EMFMeasurementGame : MiniGameBase
{
    public const float HeadAbove = 1f;
    public const float MinHeight = 0.15f;
    public const float LevelCompleteSeconds = 1f;

    public NodeTransform? EmfDevice;
    public NodeTransform? EmfDeviceRotatable;
    public NodeTransform? EmfDeviceUIPos;
    public SceneNode? tutorial;
    public SceneNode? canvas;
    public SceneNode? indicator;
    public UiImage? indicatorImage;
    public SceneCamera? miniGameCamera;
    public Character? currentCharacter;
    public float currentTime;

    /// <summary>Seconds a reading takes.</summary>
    public float checkTime = 1f;

    public bool beginCheck;

    /// <summary>The meter's lamps, lit one by one as a reading goes (at least one).</summary>
    public List<SceneNode> bulbs = new();

    public List<EmfMeasurmentData> MeasurmentDataList = new();
    public SoundHolder? emfLockSound;
    public SoundHolder? emfDoneSound;

    /// <summary>Where the meter was when the game started: the point of its drag plane.</summary>
    public Vector3 emfDeviceStartPosition;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas?.SetActive(true);
        indicator?.SetActive(false);
        EmfDevice?.Node.SetActive(true);
        emfDeviceStartPosition = EmfDevice?.Position ?? Vector3.Zero;
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMove);
    }

    /// <summary>The first touch puts the tutorial away for good.</summary>
    public void OnTouchBegan(TouchInput touch) => tutorial?.SetActive(false);

    /// <summary>Every frame the finger is down: the meter follows; a locked reading goes on, else the finger may lock on someone.</summary>
    public void OnTouchMove(TouchInput touch)
    {
        EmfDeviceMovement(touch);
        if (beginCheck && currentCharacter is { } character)
        {
            ToolScan.Aim(EmfDeviceRotatable, (EmfDeviceRotatable?.Position ?? Vector3.Zero) - (character.Transform.Position + (Vector3.UnitY * HeadAbove)));
            var done = ToolScan.Advance(ref currentTime, checkTime, indicator, indicatorImage, miniGameCamera, EmfDeviceUIPos);
            LightBulb(ToolScan.Share(currentTime, checkTime));
            if (done)
            {
                Read(character);
            }

            return;
        }

        if (ToolScan.Find(miniGameCamera, touch.ScreenPosition) is { } found)
        {
            foreach (var bulb in bulbs)
            {
                bulb?.SetActive(false);
            }

            emfLockSound?.PlaySound(false);
            beginCheck = true;
            currentTime = 0f;
            currentCharacter = found;
        }
    }

    /// <summary>The meter on the plane facing the camera through where it started, never below 0.15.</summary>
    public void EmfDeviceMovement(TouchInput touch) =>
        ToolScan.Follow(EmfDevice, miniGameCamera, touch.ScreenPosition, emfDeviceStartPosition, MinHeight);

    /// <summary>The character's record turns it into its ghost.</summary>
    public void CompleteMeasurment()
    {
        var name = currentCharacter?.characterName;
        if (MeasurmentDataList.FirstOrDefault(r => r.characterName == name) is { } record)
        {
            record.GhostObj?.SetActive(true);
            record.HumanObj?.SetActive(false);
            record.isMeasurmentCompleted = true;
            MiniGameFeedback.StepPulse();
        }

        emfDoneSound?.PlaySound(false);
    }

    /// <summary>Everyone is read: the meter and its ring go, and the game completes.</summary>
    public void Done()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMove);
        EmfDevice?.Node.SetActive(false);
        indicator?.SetActive(false);
        Complete();
    }

    /// <summary>Reports at once; the level itself completes a second later (the success stage must not end it).</summary>
    public override void Complete()
    {
        base.Complete();
        canvas?.SetActive(false);
        this.Invoke(() => LevelControllerBase.Instance?.LevelComplete(), LevelCompleteSeconds);
    }

    protected override void OnWake()
    {
        canvas?.SetActive(false);
        EmfDevice?.Node.SetActive(false);
        foreach (var record in MeasurmentDataList)
        {
            record.GhostObj?.SetActive(false);
        }
    }

    // The lamps light in order as the reading goes: the one at floor((count - 1) x share).
    private void LightBulb(float share)
    {
        if (bulbs.Count == 0)
        {
            return;
        }

        bulbs[(int)MathF.Floor((bulbs.Count - 1) * share)]?.SetActive(true);
    }

    private void Read(Character character)
    {
        CompleteMeasurment();
        currentTime = 0f;
        beginCheck = false;
        ToolScan.Finish(character, indicator, indicatorImage);
        currentCharacter = null;
        if (MeasurmentDataList.All(r => r.isMeasurmentCompleted))
        {
            Done();
        }
    }

    /// <summary>One character of the room: its name, its human and ghost bodies, and whether it is read.</summary>
    public class EmfMeasurmentData
    {
        public string characterName = string.Empty;
        public SceneNode? HumanObj;
        public SceneNode? GhostObj;
        public bool isMeasurmentCompleted;
    }
}
