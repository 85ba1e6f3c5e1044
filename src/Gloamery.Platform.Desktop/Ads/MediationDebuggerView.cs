/*
 * Builds the debugger's node tree under one canvas root and hands back the parts that change or
 * react. It holds no figures itself: SimulatedAdScreen fills Body, listens to CloseButton and
 * destroys Root to close the panel.
 */
using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>The simulated SDK's debugger screen: key, consent flags and every unit's state and counts, with a close button.</summary>
public sealed class MediationDebuggerView
{
    private MediationDebuggerView(SceneNode root) => Root = root;

    public SceneNode Root { get; }

    /// <summary>
    /// Null only inside Build, which is the sole caller of the private constructor and assigns this
    /// before it returns the view.
    /// </summary>
    public UiText Body { get; private set; } = null!;

    public UiButton CloseButton { get; private set; } = null!;

    public static MediationDebuggerView Build(SceneNode parent)
    {
        var root = StandInUi.Canvas("MediationDebugger", parent, ScreenLayers.MediationDebugger);
        var view = new MediationDebuggerView(root);
        StandInUi.Panel("Backdrop", root, Vector2.Zero, Vector2.One, new Rgba(0.06f, 0.06f, 0.08f, 0.96f)).Node.AddComponent<UiButton>();
        StandInUi.Label(root, "Title", "Mediation debugger (simulated network)", 52f, new Vector2(0.05f, 0.9f), new Vector2(0.95f, 0.97f));
        // The height range 0.15 to 0.88 lies between the close button (up to 0.11) and the title
        // (from 0.9).
        view.Body = StandInUi.Label(root, "Body", string.Empty, 34f, new Vector2(0.05f, 0.15f), new Vector2(0.95f, 0.88f));
        view.Body.Alignment = UiTextAlign.TopLeft;
        view.CloseButton = StandInUi.Button(root, "Close", "Close", new Vector2(0.3f, 0.04f), new Vector2(0.7f, 0.11f), new Rgba(0.3f, 0.3f, 0.35f));
        return view;
    }
}
