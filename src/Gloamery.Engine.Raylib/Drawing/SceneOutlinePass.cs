/*
 * Draws a title and then one text row per node, inside a clip set to the reference area. The rows
 * come from Walk, which goes depth first through the active scene's roots and then the persistent
 * scene's, so a node's whole subtree follows it. The walk is lazy: once Draw runs out of height
 * and stops, the remaining nodes are not visited.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib;

/// <summary>
/// Lists the active scene's nodes as an indented tree over the reference area: what is loaded, at a
/// glance. The host draws it when no other pass is registered, or on request as a debug overlay.
/// </summary>
public sealed class SceneOutlinePass : IRaylibPass
{
    private const float ReferenceLineHeight = 44f;
    private const float ReferenceMargin = 40f;

    private static readonly Color Panel = new(12, 14, 28, 255);
    private static readonly Color Title = new(236, 226, 255, 255);
    private static readonly Color Active = new(190, 205, 230, 255);
    private static readonly Color Inactive = new(110, 110, 130, 255);

    public SceneOutlinePass(bool asOverlay = false)
    {
        AsOverlay = asOverlay;
    }

    /// <summary>True: drawn last and without its own background.</summary>
    public bool AsOverlay { get; }

    /// <summary>
    /// As an overlay this is 250, above the conventional overlay value; otherwise it shares the
    /// world's 0.
    /// </summary>
    public int Order => AsOverlay ? RaylibPassOrder.Overlay + 50 : RaylibPassOrder.World;

    public void Draw(RaylibFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var viewport = frame.Viewport;
        if (!AsOverlay)
        {
            DrawRectangleRec(viewport, Panel);
        }

        // Layout constants are in reference pixels; at scale 0.5 a row is 22 window pixels high
        // with text of 17.6.
        var scale = frame.Scale;
        var size = ReferenceLineHeight * 0.8f * scale;
        var line = ReferenceLineHeight * scale;
        var x = viewport.X + (ReferenceMargin * scale);
        var y = viewport.Y + (ReferenceMargin * scale);
        // The lowest y at which a whole row still fits; the first row past it becomes an ellipsis.
        var bottom = viewport.Y + viewport.Height - line;

        frame.BeginViewportClip();
        var scene = frame.Runtime.ActiveScene;
        frame.Fonts.Draw($"Scene: {scene.Name}", new Vector2(x, y), size * 1.25f, Title);
        y += line * 1.5f;
        foreach (var (node, depth) in Walk(frame.Runtime))
        {
            if (y > bottom)
            {
                frame.Fonts.Draw("…", new Vector2(x, y), size, Inactive);
                break;
            }

            var label = node.IsPersistent ? node.Name + "  (persistent)" : node.Name;
            // Each level indents by one row height, so depth 2 at scale 1 shifts 88 pixels.
            frame.Fonts.Draw(label, new Vector2(x + (depth * line), y), size, node.ActiveInHierarchy ? Active : Inactive);
            y += line;
        }

        // Reached after the break too; a clip left on would also cut later drawing.
        EndScissorMode();
    }

    private static IEnumerable<(SceneNode Node, int Depth)> Walk(EngineRuntime runtime)
    {
        // Copied so that the sequence stays fixed while the caller draws between yields.
        foreach (var root in runtime.ActiveScene.Roots.Concat(runtime.PersistentScene.Roots).ToArray())
        {
            foreach (var item in WalkFrom(root, 0))
            {
                yield return item;
            }
        }
    }

    private static IEnumerable<(SceneNode Node, int Depth)> WalkFrom(SceneNode node, int depth)
    {
        yield return (node, depth);
        foreach (var child in node.Transform.Children.Select(c => c.Node).ToArray())
        {
            foreach (var item in WalkFrom(child, depth + 1))
            {
                yield return item;
            }
        }
    }
}
