using System.Numerics;
using BraskTools;
using BraskTools.Extentions;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Take everyone's temperature: the finger drags a thermometer; touching a character with it locks
/// on, and a second of the finger down takes the reading, which shows that character's result
/// button. Once everyone is read the buttons wake, and the player presses the one of the character
/// they suspect: the scene binds each to <see cref="Complete"/> or <see cref="Fail"/>.
/// </summary>
public class BodyHeatGame : MiniGameBase
{
    public const float HeadAbove = 0.5f;
    public const float CanvasHideSeconds = 1f;

    public NodeTransform? thermometer;
    public NodeTransform? thermometerRotatable;
    public NodeTransform? thermometerUIPos;
    public SceneNode? tutorial;
    public SceneNode? canvas;
    public SceneNode? indicator;
    public UiImage? indicatorImage;

    /// <summary>The engine's main camera, taken when the game starts.</summary>
    public SceneCamera? camera;

    public Character? currentCharacter;
    public float currentTime;

    /// <summary>Seconds a reading takes.</summary>
    public float checkTime = 1f;

    public bool beginCheck;
    public List<ThermometerUIButton> thermometerUIButtons = new();
    public SoundHolder? thermometerLockSound;
    public SoundHolder? thermomoterDoneSound;

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas?.SetActive(true);
        camera = SceneCamera.Main;
        indicator?.SetActive(false);
        thermometer?.Node.SetActive(true);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMove);
    }

    /// <summary>The first touch puts the tutorial away for good.</summary>
    public void OnTouchBegan(TouchInput touch) => tutorial?.SetActive(false);

    /// <summary>Every frame the finger is down: the thermometer follows; a locked reading goes on, else the finger may lock on someone.</summary>
    public void OnTouchMove(TouchInput touch)
    {
        ThermometerMovement(touch);
        if (beginCheck && currentCharacter is { } character)
        {
            ToolScan.Aim(thermometerRotatable, character.Transform.Position + (Vector3.UnitY * HeadAbove) - (thermometerRotatable?.Position ?? Vector3.Zero));
            if (ToolScan.Advance(ref currentTime, checkTime, indicator, indicatorImage, camera, thermometerUIPos))
            {
                Read(character);
            }

            return;
        }

        if (ToolScan.Find(camera, touch.ScreenPosition) is { } found)
        {
            thermometerLockSound?.PlaySound(false);
            beginCheck = true;
            currentTime = 0f;
            currentCharacter = found;
        }
    }

    /// <summary>The thermometer on the plane facing the camera through where it is now.</summary>
    public void ThermometerMovement(TouchInput touch) =>
        ToolScan.Follow(thermometer, camera, touch.ScreenPosition, thermometer?.Position ?? Vector3.Zero);

    /// <summary>Everyone is read: the tool goes and the result buttons wake.</summary>
    public void Done()
    {
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMove);
        thermometer?.Node.SetActive(false);
        indicator?.SetActive(false);
        SetButtons(interactable: true, reveal: false);
    }

    /// <summary>The right character's button: every button shows its answer, the game reports, the canvas goes a second later.</summary>
    public override void Complete()
    {
        SetButtons(interactable: false, reveal: true);
        base.Complete();
        this.Invoke(() => canvas?.SetActive(false), CanvasHideSeconds);
    }

    /// <summary>A wrong character's button: as <see cref="Complete"/>, failing.</summary>
    public override void Fail()
    {
        SetButtons(interactable: false, reveal: true);
        base.Fail();
        this.Invoke(() => canvas?.SetActive(false), CanvasHideSeconds);
    }

    protected override void OnWake()
    {
        canvas?.SetActive(false);
        thermometer?.Node.SetActive(false);
    }

    // The reading is taken: the character's record shows its button and reading; in every case the
    // lock ends and the character can never be read again; once every record is read, Done.
    private void Read(Character character)
    {
        if (thermometerUIButtons.FirstOrDefault(b => b.characterName == character.characterName) is { } record)
        {
            thermomoterDoneSound?.PlaySound(false);
            record.button?.Node.SetActive(true);
            record.temperature?.SetActive(true);
            record.isDone = true;
            if (record.button is not null)
            {
                record.button.Interactable = false;
            }

            MiniGameFeedback.StepPulse();
        }

        currentTime = 0f;
        beginCheck = false;
        ToolScan.Finish(character, indicator, indicatorImage);
        currentCharacter = null;
        if (thermometerUIButtons.All(b => b.isDone))
        {
            Done();
        }
    }

    private void SetButtons(bool interactable, bool reveal)
    {
        foreach (var record in thermometerUIButtons)
        {
            if (record.button is null)
            {
                continue;
            }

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
        public SceneNode? temperature;
        public UiButton? button;
        public Sprite? buttonTargetSprite;
        public bool isDone;
    }
}
