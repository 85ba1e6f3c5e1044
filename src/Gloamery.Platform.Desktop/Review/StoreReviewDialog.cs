using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Review;

/// <summary>
/// The store's review sheet drawn in the window: the application's name, five stars, "Submit" (once a
/// star is picked) and "Not now". While it is up it takes every touch and holds the pause
/// <see cref="PauseName"/> (game time and audio stop); it answers once, when the player leaves it.
/// </summary>
public sealed class StoreReviewDialog : Component
{
    public const string PauseName = "StoreReview";

    private readonly List<UiImage> starImages = [];
    private Action<int>? closed;

    /// <summary>The star buttons, one to five.</summary>
    public IReadOnlyList<UiButton> Stars { get; private set; } = [];

    public UiButton SubmitButton { get; private set; } = null!;

    public UiButton NotNowButton { get; private set; } = null!;

    /// <summary>The stars picked so far (0: none).</summary>
    public int Rating { get; private set; }

    /// <summary>Opens the sheet under <paramref name="parent"/>; <paramref name="onClosed"/> hears the stars given (0: not now).</summary>
    public static StoreReviewDialog Open(SceneNode parent, string appName, Action<int> onClosed)
    {
        var root = StandInUi.Canvas("StoreReviewDialog", parent, ScreenLayers.StoreReview);
        var dialog = root.AddComponent<StoreReviewDialog>();
        dialog.closed = onClosed;
        dialog.Build(appName);
        root.Runtime.Pauses.Take(PauseName, stopAudio: true);
        return dialog;
    }

    /// <summary>When the sheet goes away, its pause goes with it (the game never stays stopped).</summary>
    protected override void OnDestroy() => Node.Runtime.Pauses.Release(PauseName);

    private void Build(string appName)
    {
        // The shade takes every touch, so nothing beneath reacts while the sheet is up.
        StandInUi.Panel("Shade", Node, Vector2.Zero, Vector2.One, new Rgba(0f, 0f, 0f, 0.55f)).Node.AddComponent<UiButton>();
        var sheet = StandInUi.Panel("Sheet", Node, new Vector2(0.04f, 0.02f), new Vector2(0.96f, 0.4f), new Rgba(0.97f, 0.97f, 0.98f)).Node;
        Dark(StandInUi.Label(sheet, "Title", $"Rate {appName}", 58f, new Vector2(0.06f, 0.78f), new Vector2(0.94f, 0.93f)));
        Dark(StandInUi.Label(sheet, "Prompt", "Tell others what you think (simulated store review)", 34f, new Vector2(0.06f, 0.66f), new Vector2(0.94f, 0.76f)));
        var stars = new List<UiButton>();
        for (var i = 0; i < 5; i++)
        {
            var stars1 = i + 1;
            var x = 0.1f + (i * 0.165f);
            var star = StandInUi.Button(sheet, $"Star{stars1}", "*", new Vector2(x, 0.36f), new Vector2(x + 0.14f, 0.6f), new Rgba(0.85f, 0.86f, 0.9f), 110f);
            star.Clicked += () => Pick(stars1);
            starImages.Add(star.Node.GetComponent<UiImage>()!);
            stars.Add(star);
        }

        Stars = stars;
        NotNowButton = StandInUi.Button(sheet, "NotNow", "Not now", new Vector2(0.08f, 0.07f), new Vector2(0.46f, 0.27f), new Rgba(0.88f, 0.88f, 0.92f));
        Dark(NotNowButton.Node.GetComponentInChildren<UiText>()!);
        NotNowButton.Clicked += () => Close(0);
        SubmitButton = StandInUi.Button(sheet, "Submit", "Submit", new Vector2(0.54f, 0.07f), new Vector2(0.92f, 0.27f), new Rgba(0.1f, 0.45f, 0.3f));
        SubmitButton.Interactable = false;
        SubmitButton.Clicked += () => Close(Rating);
    }

    private static void Dark(UiText text) => text.Color = new Rgba(0.12f, 0.12f, 0.16f);

    private void Pick(int stars)
    {
        Rating = stars;
        for (var i = 0; i < starImages.Count; i++)
        {
            starImages[i].Color = i < stars ? new Rgba(0.98f, 0.75f, 0.18f) : new Rgba(0.85f, 0.86f, 0.9f);
        }

        SubmitButton.Interactable = true;
    }

    private void Close(int stars)
    {
        if (closed is not { } answer)
        {
            return;
        }

        closed = null;
        SceneNode.Destroy(Node);
        answer(stars);
    }
}
