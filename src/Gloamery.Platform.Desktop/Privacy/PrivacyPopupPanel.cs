using Gloamery.Engine;
using Gloamery.Platform.Java;
using Gloamery.Platform.Links;

namespace Gloamery.Platform.Desktop;

/// <summary>
/// The in-window privacy pop-up: a modal (<see cref="PrivacyPopupView"/>) with a title, a text, two link
/// buttons and an accept button, drawn over everything while <see cref="IsShown"/>. While shown it may
/// hold the pause <see cref="PauseName"/> (game time and audio stop). Accepting sends "NativePopupClosed" to "core_default_pp_tos_view"
/// once for each show request it answers.
/// </summary>
public sealed class PrivacyPopupPanel : Component
{
    public const string ReceiverName = "core_default_pp_tos_view";
    public const string ClosedMessage = "NativePopupClosed";

    /// <summary>The name of the pause the pop-up holds while shown.</summary>
    public const string PauseName = "PrivacyPopup";

    /// <summary>Real seconds a link's notice stays (as long as the game's toast).</summary>
    public const double NoticeSeconds = 2.5;

    private int pendingRequests;
    private int shownFrames;
    private double noticeLeft;
    private PrivacyPopupView? view;

    /// <summary>The drawn pop-up while shown, else nothing.</summary>
    public PrivacyPopupView? View => view;

    /// <summary>What is on screen, or nothing.</summary>
    public PrivacyPopupContent? Content { get; private set; }

    public bool IsShown => Content is not null;

    /// <summary>True after the player tried to leave without accepting (the cancel message shows).</summary>
    public bool IsShowingCancelMessage { get; private set; }

    /// <summary>Frames after which the pop-up accepts by itself (headless runs); negative waits for the player.</summary>
    public int AutoAcceptAfterFrames { get; set; } = -1;

    /// <summary>Whether game time stops while shown (set by the library's configure call).</summary>
    public bool PauseEngine { get; set; } = true;

    /// <summary>Opens the pop-up with <paramref name="content"/> (or replaces what it shows).</summary>
    public void Show(PrivacyPopupContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
        IsShowingCancelMessage = false;
        pendingRequests++;
        shownFrames = 0;
        RemoveView();
        view = PrivacyPopupView.Build(Node, content);
        view.AcknowledgeButton.Clicked += Accept;
        view.TermsOfServiceButton.Clicked += () => TellUnlessOpened(OpenTermsOfService(), "terms of service");
        view.PrivacyPolicyButton.Clicked += () => TellUnlessOpened(OpenPrivacyPolicy(), "privacy policy");
        view.Backdrop.Clicked += TryClose;
        if (PauseEngine)
        {
            Node.Runtime.Pauses.Take(PauseName, stopAudio: true);
        }
    }

    /// <summary>The accept button: closes the pop-up and tells the program, once per show request.</summary>
    public void Accept()
    {
        if (!IsShown)
        {
            return;
        }

        var answers = pendingRequests;
        pendingRequests = 0;
        Content = null;
        IsShowingCancelMessage = false;
        RemoveView();
        Node.Runtime.Pauses.Release(PauseName);

        for (var i = 0; i < answers; i++)
        {
            JavaBridge.SendMessage(ReceiverName, ClosedMessage, "accepted");
        }
    }

    /// <summary>
    /// Leaving without accepting is not possible: a press beside the card or the back key (Escape)
    /// shows the cancel message instead, and the pop-up stays.
    /// </summary>
    public void TryClose()
    {
        if (IsShown)
        {
            IsShowingCancelMessage = true;
            view?.CancelMessage.Node.SetActive(true);
        }
    }

    public bool OpenTermsOfService() => IsShown && AppEnvironment.OpenUrl(Content!.TermsOfServiceUrl);

    public bool OpenPrivacyPolicy() => IsShown && AppEnvironment.OpenUrl(Content!.PrivacyPolicyUrl);

    /// <summary>A link that did not open says so above the card, in the words the settings panel's toast uses.</summary>
    private void TellUnlessOpened(bool opened, string what)
    {
        if (opened || view is null)
        {
            return;
        }

        view.Notice.Text = ExternalLinks.CouldNotOpen(what);
        view.NoticePanel.Node.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    private void RemoveView()
    {
        if (view is not null)
        {
            SceneNode.Destroy(view.Root);
            view = null;
        }
    }

    /// <summary>While enabled, the back key (Escape on the desktop) is an attempt to leave.</summary>
    protected override void OnEnable() => Node.Runtime.BackPressed += TryClose;

    protected override void OnDisable() => Node.Runtime.BackPressed -= TryClose;

    /// <summary>When the panel goes away while shown, its pause goes with it (the game never stays stopped).</summary>
    protected override void OnDestroy() => Node.Runtime.Pauses.Release(PauseName);

    /// <summary>Every frame (real frames, also at time scale 0): the notice's real time runs out; counts towards the automatic accept.</summary>
    protected override void OnUpdate()
    {
        if (noticeLeft > 0)
        {
            noticeLeft -= Node.Runtime.Clock.UnscaledDeltaTime;
            if (noticeLeft <= 0)
            {
                view?.NoticePanel.Node.SetActive(false);
            }
        }

        if (IsShown && AutoAcceptAfterFrames >= 0 && ++shownFrames > AutoAcceptAfterFrames)
        {
            Accept();
        }
    }
}
