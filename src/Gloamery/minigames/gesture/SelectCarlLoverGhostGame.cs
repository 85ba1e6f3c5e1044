using System.Collections;
using System.Numerics;
using Gloamery.Engine;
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

    public Sprite? GreenButton;
    public string SelectTextKey = string.Empty;
    public List<SceneNode> CloseSceneObjects = new();
    public AudioController? babyShark;
    public AudioController? rock;
    public SceneNode? canvas;
    public SceneCamera? camera;
    public SoundHolder? correctSound;
    public Character? amber;
    public List<GhostData> GhostDataList = new();

    /// <summary>A story verb: the party's music, by the song the photo game's choice saved.</summary>
    public void PlayMusic()
    {
        var track = DataManager.GetBool(TakeGhostPhotoGame.IsBabySharkKey, false) ? babyShark : rock;
        track?.Play();
    }

    public override void Play(Action Success, Action Fail)
    {
        camera?.Node.SetActive(true);
        canvas?.SetActive(true);
        foreach (var shown in CloseSceneObjects)
        {
            shown?.SetActive(false);
        }

        foreach (var record in GhostDataList)
        {
            if (record.ghost is null)
            {
                continue;
            }

            record.startPos = record.ghost.Position;
            record.startRot = record.ghost.Rotation;
            if (record.ghostPosition is not null)
            {
                record.ghost.SetPositionAndRotation(record.ghostPosition.Position, record.ghostPosition.Rotation);
            }

            if (record.selectButton is not null)
            {
                if (camera is not null && record.buttonPosition is not null)
                {
                    var at = MiniGameRay.ScreenPoint(camera, record.buttonPosition.Position);
                    record.selectButton.Transform.Position = new Vector3(at, record.selectButton.Transform.Position.Z);
                }

                var chosen = record;
                record.selectButton.Clicked += () => Select(chosen);
            }
        }

        base.Play(Success, Fail);
    }

    /// <summary>A ghost's button: it turns green, grows and takes no more presses; the other buttons go.</summary>
    public void Select(GhostData chosen)
    {
        MiniGameFeedback.StepPulse();
        correctSound?.PlaySound(false);
        foreach (var record in GhostDataList)
        {
            if (record.selectButton is null)
            {
                continue;
            }

            if (ReferenceEquals(record, chosen))
            {
                if (record.selectButton.TargetGraphic is UiImage image && GreenButton is not null)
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
        camera?.Node.SetActive(false);
        canvas?.SetActive(false);
    }

    private IEnumerator Close(GhostData chosen)
    {
        yield return new WaitSeconds(ClosingSeconds);
        foreach (var shown in CloseSceneObjects)
        {
            shown?.SetActive(true);
        }

        foreach (var record in GhostDataList)
        {
            record.ghost?.SetPositionAndRotation(record.startPos, record.startRot);
        }

        canvas?.SetActive(false);
        camera?.Node.SetActive(false);
        if (chosen.isFail)
        {
            OnSuccess = OnFail;
        }

        var name = chosen.ghost?.Node.GetComponent<Character>()?.characterName ?? string.Empty;
        amber?.SetSpeech(SelectTextKey, name);
        Complete();
    }

    /// <summary>A ghost to choose, set in the scene.</summary>
    public sealed class GhostData
    {
        /// <summary>Choosing this ghost takes the stage's failure branch.</summary>
        public bool isFail;
        public NodeTransform? ghost;
        public NodeTransform? ghostPosition;
        public NodeTransform? buttonPosition;
        public Vector3 startPos;
        public Quaternion startRot = Quaternion.Identity;
        public UiButton? selectButton;
    }
}
