using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Take everyone's temperature: the finger drags a thermometer; touching a character with it locks
/// on, and a second of the finger down takes the reading, which shows that character's result
/// button. Once everyone is read the buttons wake, and the player presses the one of the character
/// they suspect: the scene binds each to <see cref="Complete"/> or <see cref="Fail"/>.
/// </summary>
public class BodyHeatGame : ToolScanGame
{
    public const float HeadAbove = 0.5f;
    public const float CanvasHideSeconds = 1f;

    [RequiredLink] public NodeTransform thermometer = null!;
    [RequiredLink] public NodeTransform thermometerRotatable = null!;
    [RequiredLink] public NodeTransform thermometerUIPos = null!;

    /// <summary>The engine's main camera, taken when the game starts.</summary>
    public SceneCamera? camera;

    [RequiredLink] public List<ThermometerUIButton> thermometerUIButtons = new();
    [RequiredLink] public SoundHolder thermometerLockSound = null!;
    [RequiredLink] public SoundHolder thermomoterDoneSound = null!;

    protected override NodeTransform? Tool => thermometer;

    protected override SceneCamera? ToolCamera => camera;

    protected override NodeTransform? RingAnchor => thermometerUIPos;

    protected override bool EveryoneRead => thermometerUIButtons.All(b => b.isDone);

    /// <summary>The thermometer on the plane facing the camera through where it is now.</summary>
    public void ThermometerMovement(TouchInput touch) =>
        ToolScan.Follow(thermometer, camera, touch.ScreenPosition, thermometer.Position);

    /// <summary>The right character's button: every button shows its answer, the game reports, the canvas goes a second later.</summary>
    public override void Complete()
    {
        SetButtons(interactable: false, reveal: true);
        base.Complete();
        this.Invoke(() => canvas.SetActive(false), CanvasHideSeconds);
    }

    /// <summary>A wrong character's button: as <see cref="Complete"/>, failing.</summary>
    public override void Fail()
    {
        SetButtons(interactable: false, reveal: true);
        base.Fail();
        this.Invoke(() => canvas.SetActive(false), CanvasHideSeconds);
    }

    protected override void OnPlay() => camera = SceneCamera.Main;

    protected override void FollowFinger(TouchInput touch) => ThermometerMovement(touch);

    protected override void AimAt(Character character) =>
        ToolScan.Aim(thermometerRotatable, character.Transform.Position + (Vector3.UnitY * HeadAbove) - thermometerRotatable.Position);

    protected override void OnLocked() => thermometerLockSound.PlaySound(false);

    /// <summary>The character's record shows its button (not yet pressable) and its reading.</summary>
    protected override void RecordReading(Character character)
    {
        if (thermometerUIButtons.FirstOrDefault(b => b.characterName == character.characterName) is { } record)
        {
            thermomoterDoneSound.PlaySound(false);
            record.button.Node.SetActive(true);
            record.temperature.SetActive(true);
            record.isDone = true;
            record.button.Interactable = false;

            MiniGameFeedback.StepPulse();
        }
    }

    /// <summary>Everyone is read: the result buttons wake.</summary>
    protected override void OnEveryoneRead() => SetButtons(interactable: true, reveal: false);

    private void SetButtons(bool interactable, bool reveal)
    {
        foreach (var record in thermometerUIButtons)
        {
            record.button.Interactable = interactable;
            if (reveal && record.button.Node.GetComponent<UiImage>() is { } image)
            {
                image.Sprite = record.buttonTargetSprite;
            }
        }
    }

    /// <summary>One character's result: its name, its reading's text, its button (bound in the scene to the game's Complete or Fail) and the picture that reveals the answer.</summary>
    public class ThermometerUIButton
    {
        public string characterName = string.Empty;
        [RequiredLink] public SceneNode temperature = null!;
        [RequiredLink] public UiButton button = null!;
        [RequiredLink] public Sprite buttonTargetSprite = null!;
        public bool isDone;
    }
}
