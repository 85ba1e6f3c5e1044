using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The drawn pop-up: a screen canvas over everything, a dimmed backdrop that takes every touch, and a
/// card with the title, the text, the two link buttons, the accept button and the cancel message,
/// and above the card a notice for a link that could not be opened.
/// </summary>
public sealed class PrivacyPopupView
{
    private const int TopmostSortOrder = 30000;

    private PrivacyPopupView(SceneNode root)
    {
        Root = root;
    }

    public SceneNode Root { get; }

    public UiText Title { get; private set; } = null!;

    public UiText Description { get; private set; } = null!;

    public UiButton TermsOfServiceButton { get; private set; } = null!;

    public UiButton PrivacyPolicyButton { get; private set; } = null!;

    public UiButton AcknowledgeButton { get; private set; } = null!;

    /// <summary>Pressed when the player taps outside the card.</summary>
    public UiButton Backdrop { get; private set; } = null!;

    public UiText CancelMessage { get; private set; } = null!;

    /// <summary>A short notice above the card (a link that could not be opened), hidden until needed.</summary>
    public UiText Notice { get; private set; } = null!;

    /// <summary>The dark panel behind <see cref="Notice"/>.</summary>
    public UiImage NoticePanel { get; private set; } = null!;

    /// <summary>Builds the view under <paramref name="parent"/> for <paramref name="content"/>.</summary>
    public static PrivacyPopupView Build(SceneNode parent, PrivacyPopupContent content)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(content);
        var root = new SceneNode("PrivacyPopupCanvas", parent);
        root.AddComponent<UiCanvas>().SortOrder = TopmostSortOrder;
        var view = new PrivacyPopupView(root);

        var backdrop = Element("Backdrop", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<UiImage>().Color = Rgba.Black.WithAlpha(0.65f);
        view.Backdrop = backdrop.AddComponent<UiButton>();

        var card = Element("Card", root, new Vector2(0.08f, 0.28f), new Vector2(0.92f, 0.72f), Vector2.Zero, Vector2.Zero);
        card.AddComponent<UiImage>().Color = new Rgba(0.13f, 0.13f, 0.2f);

        view.Title = Label(card, "Title", content.Title, 64f, new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.97f));
        view.Description = Label(card, "Description", content.Description, 40f, new Vector2(0.07f, 0.45f), new Vector2(0.93f, 0.8f));
        view.TermsOfServiceButton = Button(card, "TermsOfService", content.TermsOfServiceButton, new Vector2(0.06f, 0.3f), new Vector2(0.48f, 0.42f), new Rgba(0.25f, 0.25f, 0.35f));
        view.PrivacyPolicyButton = Button(card, "PrivacyPolicy", content.PrivacyPolicyButton, new Vector2(0.52f, 0.3f), new Vector2(0.94f, 0.42f), new Rgba(0.25f, 0.25f, 0.35f));
        view.AcknowledgeButton = Button(card, "Acknowledge", content.AcknowledgeButton, new Vector2(0.15f, 0.06f), new Vector2(0.85f, 0.2f), new Rgba(0.2f, 0.55f, 0.3f));
        view.CancelMessage = Label(card, "CancelMessage", content.CancelMessage, 34f, new Vector2(0.05f, 0.21f), new Vector2(0.95f, 0.29f));
        view.CancelMessage.Color = new Rgba(1f, 0.6f, 0.5f);
        view.CancelMessage.Node.SetActive(false);

        // Above the card, where it covers none of the pop-up's buttons.
        view.NoticePanel = StandInUi.Panel("Notice", root, new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.8f), Rgba.Black.WithAlpha(0.7f));
        view.NoticePanel.Node.GetComponent<UiRect>()!.SizeDelta = new Vector2(620, 130);
        view.Notice = Label(view.NoticePanel.Node, "Text", string.Empty, 44f, new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f));
        view.NoticePanel.Node.SetActive(false);
        return view;
    }

    private static SceneNode Element(string name, SceneNode parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        StandInUi.Element(name, parent, anchorMin, anchorMax, offsetMin, offsetMax);

    private static UiText Label(SceneNode parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax) =>
        StandInUi.Label(parent, name, text, size, anchorMin, anchorMax);

    private static UiButton Button(SceneNode parent, string name, string text, Vector2 anchorMin, Vector2 anchorMax, Rgba colour) =>
        StandInUi.Button(parent, name, text, anchorMin, anchorMax, colour);
}
