using System.Collections;
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Whose heart? The ghosts line up, each with its button; the player picks one. A second later the
/// scene is back as it was and Amber names the chosen ghost; the game completes. Choosing a ghost
/// marked as the wrong answer sends the level into the stage's failure branch through that same
/// completion (the stage counts as completed). It cannot fail.
/// </summary>
public class SelectCarlLoverGhostGame : MiniGameBase
{
    public const float ChosenScale = 1.15f;
    public const float ClosingSeconds = 1f;

    [RequiredLink] public Sprite GreenButton = null!;
    public string SelectTextKey = string.Empty;
    [RequiredLink] public List<SceneNode> CloseSceneObjects = new();
    [RequiredLink] public AudioController babyShark = null!;
    [RequiredLink] public AudioController rock = null!;
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneCamera camera = null!;
    [RequiredLink] public SoundHolder correctSound = null!;
    [RequiredLink] public Character amber = null!;
    [RequiredLink] public List<GhostData> GhostDataList = new();

    /// <summary>A story verb: the party's music, by the song the photo game's choice saved.</summary>
    public void PlayMusic()
    {
        var track = DataManager.GetBool(TakeGhostPhotoGame.IsBabySharkKey, false) ? babyShark : rock;
        track.Play();
    }

    public override void Play(Action Success, Action Fail)
    {
        camera.Node.SetActive(true);
        canvas.SetActive(true);
        foreach (var shown in CloseSceneObjects)
        {
            shown.SetActive(false);
        }

        foreach (var record in GhostDataList)
        {
            record.startPos = record.ghost.Position;
            record.startRot = record.ghost.Rotation;
            record.ghost.SetPositionAndRotation(record.ghostPosition.Position, record.ghostPosition.Rotation);
            var at = MiniGameRay.ScreenPoint(camera, record.buttonPosition.Position);
            record.selectButton.Transform.Position = new Vector3(at, record.selectButton.Transform.Position.Z);
            var chosen = record;
            record.selectButton.Clicked += () => Select(chosen);
        }

        base.Play(Success, Fail);
    }

    /// <summary>A ghost's button: it turns green, grows and takes no more presses; the other buttons go.</summary>
    public void Select(GhostData chosen)
    {
        MiniGameFeedback.StepPulse();
        correctSound.PlaySound(false);
        foreach (var record in GhostDataList)
        {
            if (ReferenceEquals(record, chosen))
            {
                if (record.selectButton.TargetGraphic is UiImage image)
                {
                    image.Sprite = GreenButton;
                }

                record.selectButton.Interactable = false;
                record.selectButton.Transform.LocalScale = new Vector3(ChosenScale);
            }
            else
            {
                record.selectButton.Node.SetActive(false);
            }
        }

        StartRoutine(Close(chosen));
    }

    /// <summary>On creation: the game's camera and canvas stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        camera.Node.SetActive(false);
        canvas.SetActive(false);
    }

    private IEnumerator Close(GhostData chosen)
    {
        yield return new WaitSeconds(ClosingSeconds);
        foreach (var shown in CloseSceneObjects)
        {
            shown.SetActive(true);
        }

        foreach (var record in GhostDataList)
        {
            record.ghost.SetPositionAndRotation(record.startPos, record.startRot);
        }

        canvas.SetActive(false);
        camera.Node.SetActive(false);
        if (chosen.isFail)
        {
            OnSuccess = OnFail;
        }

        var name = chosen.ghost.Node.GetComponent<Character>()?.characterName ?? string.Empty;
        amber.SetSpeech(SelectTextKey, name);
        Complete();
    }

    /// <summary>A ghost to choose, set in the scene.</summary>
    public sealed class GhostData
    {
        /// <summary>Choosing this ghost takes the stage's failure branch.</summary>
        public bool isFail;
        [RequiredLink] public NodeTransform ghost = null!;
        [RequiredLink] public NodeTransform ghostPosition = null!;
        [RequiredLink] public NodeTransform buttonPosition = null!;
        public Vector3 startPos;
        public Quaternion startRot = Quaternion.Identity;
        [RequiredLink] public UiButton selectButton = null!;
    }
}
