/*
 * Builds lines from separate quads, one per segment, sent through Rlgl's immediate mode. DrawLines
 * picks the lines on the camera's layers, and DrawLine sets each quad's width at right angles to
 * both its segment and the eye direction from CameraAxes. Neighbouring quads are not joined at
 * bends.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;
using Raylib_cs;

namespace Gloamery.Engine.Raylib.World;

// Lines: each segment a quad turned to face the eye.
public sealed partial class WorldPass
{
    private static void DrawLines(RenderWorld world, SceneCamera cam)
    {
        var lines = world.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (cam.SeesLayer(lines[i].Node.Layer))
            {
                DrawLine(lines[i], cam);
            }
        }
    }

    private static void CameraAxes(SceneCamera cam, Vector3 at, out Vector3 right, out Vector3 up, out Vector3 toEye)
    {
        var t = cam.Transform;
        right = t.Right;
        up = t.Up;
        // Orthographic view rays are parallel, so one direction serves all points; in perspective
        // it depends on the point.
        toEye = cam.Orthographic ? -t.Forward : Vector3.Normalize(t.Position - at);
    }

    private static void DrawLine(LineVisual line, SceneCamera cam)
    {
        var n = line.PointCount;
        if (n < 2 || line.Width <= 0f)
        {
            return;
        }

        // Four points give three segments, or four in a loop, where the modulo below leads the
        // last point back to the first.
        var segments = line.Loop ? n : n - 1;
        var end = line.EndColor ?? line.Color;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < segments; i++)
        {
            var a = line.GetWorldPoint(i);
            var b = line.GetWorldPoint((i + 1) % n);
            CameraAxes(cam, (a + b) * 0.5f, out _, out _, out var toEye);
            var side = Vector3.Cross(b - a, toEye);
            // The cross product vanishes when the segment has no length or points straight at the
            // eye, and normalising it would give NaN.
            if (side.LengthSquared() < 1e-12f)
            {
                continue;
            }

            side = Vector3.Normalize(side) * (line.Width * 0.5f);
            // The gradient runs by segment count, not length: of four segments, the second goes
            // from 0.25 to 0.5.
            var ca = RaylibColor.From(Rgba.Lerp(line.Color, end, i / (float)segments));
            var cb = RaylibColor.From(Rgba.Lerp(line.Color, end, (i + 1) / (float)segments));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Quad(a - side, ca, 0, 0);
            Quad(b - side, cb, 1, 0);
            Quad(b + side, cb, 1, 1);
            Quad(a + side, ca, 0, 1);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }
}
