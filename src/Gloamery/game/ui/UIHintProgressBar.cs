using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;
using Tarnwey;

/// <summary>The hint offer's time bar: full when the offer opens, empty after the offer's remote duration of game time.</summary>
public class UIHintProgressBar : Component
{
    /// <summary>The bar's image (on the bar's own object).</summary>
    public UiImage? fillImage;

    private Tween? _fill;

    /// <summary>How long an offer stays, in seconds ("HINT_APPERANCE_DURATION", 7 unless set remotely).</summary>
    public float appearDuration => RemoteData.HINT_APPERANCE_DURATION;

    /// <summary>
    /// Fills the bar and drains it over <see cref="appearDuration"/>, then runs <paramref name="completedAction"/>.
    /// A bar still draining from an earlier offer stops first without running its continuation, so an
    /// old offer never closes a new one.
    /// </summary>
    public void FillProgressBar(Action? completedAction)
    {
        Stop();
        if (fillImage is null)
        {
            EngineLog.Warning("The hint's time bar has no image: the offer closes at once.");
            completedAction?.Invoke();
            return;
        }

        fillImage.FillAmount = 1f;
        _fill = fillImage.FillTo(0f, Math.Max(0f, appearDuration)).WithEase(Ease.Linear).WhenDone(() => completedAction?.Invoke());
    }

    /// <summary>The same as <see cref="FillProgressBar"/>.</summary>
    public void Initialize(Action? completedAction) => FillProgressBar(completedAction);

    /// <summary>Stops the draining bar where it is; its continuation does not run.</summary>
    public void Stop()
    {
        _fill?.Kill();
        _fill = null;
    }

    /// <summary>When woken: finds the bar's image on its own object.</summary>
    protected override void OnWake() => fillImage = Node.GetComponent<UiImage>();
}
