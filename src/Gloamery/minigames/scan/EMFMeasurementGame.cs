using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Read the EMF of everyone in the room: the finger drags the meter; touching a character locks on,
/// and a second of the finger down takes the reading while the meter's lamps light one by one; a
/// read character shows the ghost it really is. Everyone read completes the game, and a second
/// later the level.
/// </summary>
public class EMFMeasurementGame : ToolScanGame
{
    public const float HeadAbove = 1f;
    public const float MinHeight = 0.15f;
    public const float LevelCompleteSeconds = 1f;

    [RequiredLink] public NodeTransform EmfDevice = null!;
    [RequiredLink] public NodeTransform EmfDeviceRotatable = null!;
    [RequiredLink] public NodeTransform EmfDeviceUIPos = null!;
    [RequiredLink] public SceneCamera miniGameCamera = null!;

    /// <summary>The meter's lamps, lit one by one as a reading goes (at least one).</summary>
    [RequiredLink] public List<SceneNode> bulbs = new();

    [RequiredLink] public List<EmfMeasurmentData> MeasurmentDataList = new();
    [RequiredLink] public SoundHolder emfLockSound = null!;
    [RequiredLink] public SoundHolder emfDoneSound = null!;

    /// <summary>Where the meter was when the game started: the point of its drag plane.</summary>
    public Vector3 emfDeviceStartPosition;

    protected override NodeTransform? Tool => EmfDevice;

    protected override SceneCamera? ToolCamera => miniGameCamera;

    protected override NodeTransform? RingAnchor => EmfDeviceUIPos;

    protected override bool EveryoneRead => MeasurmentDataList.All(r => r.isMeasurmentCompleted);

    /// <summary>The meter on the plane facing the camera through where it started, never below 0.15.</summary>
    public void EmfDeviceMovement(TouchInput touch) =>
        ToolScan.Follow(EmfDevice, miniGameCamera, touch.ScreenPosition, emfDeviceStartPosition, MinHeight);

    /// <summary>The character's record turns it into its ghost.</summary>
    public void CompleteMeasurment()
    {
        var name = currentCharacter?.characterName;
        if (MeasurmentDataList.FirstOrDefault(r => r.characterName == name) is { } record)
        {
            record.GhostObj.SetActive(true);
            record.HumanObj.SetActive(false);
            record.isMeasurmentCompleted = true;
            MiniGameFeedback.StepPulse();
        }

        emfDoneSound.PlaySound(false);
    }

    /// <summary>Reports at once; the level itself completes a second later (the success stage must not end it).</summary>
    public override void Complete()
    {
        base.Complete();
        canvas.SetActive(false);
        this.Invoke(() => LevelControllerBase.Instance?.LevelComplete(), LevelCompleteSeconds);
    }

    protected override void OnPlay() => emfDeviceStartPosition = EmfDevice.Position;

    protected override void FollowFinger(TouchInput touch) => EmfDeviceMovement(touch);

    protected override void AimAt(Character character) =>
        ToolScan.Aim(EmfDeviceRotatable, EmfDeviceRotatable.Position - (character.Transform.Position + (Vector3.UnitY * HeadAbove)));

    /// <summary>A new lock starts the lamps over.</summary>
    protected override void OnLocked()
    {
        foreach (var bulb in bulbs)
        {
            bulb.SetActive(false);
        }

        emfLockSound.PlaySound(false);
    }

    protected override void OnReadingStep(float share) => LightBulb(share);

    protected override void RecordReading(Character character) => CompleteMeasurment();

    /// <summary>Everyone is read: the game completes.</summary>
    protected override void OnEveryoneRead() => Complete();

    protected override void OnWake()
    {
        base.OnWake();
        foreach (var record in MeasurmentDataList)
        {
            record.GhostObj.SetActive(false);
        }
    }

    // The lamps light in order as the reading goes: the one at floor((count - 1) x share).
    private void LightBulb(float share)
    {
        if (bulbs.Count == 0)
        {
            return;
        }

        bulbs[(int)MathF.Floor((bulbs.Count - 1) * share)].SetActive(true);
    }

    /// <summary>One character of the room: its name, its human and ghost bodies, and whether it is read.</summary>
    public class EmfMeasurmentData
    {
        public string characterName = string.Empty;
        [RequiredLink] public SceneNode HumanObj = null!;
        [RequiredLink] public SceneNode GhostObj = null!;
        public bool isMeasurmentCompleted;
    }
}
