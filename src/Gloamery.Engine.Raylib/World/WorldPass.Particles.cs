/*
 * Draws particles as quads spanned by the camera's right and up axes, so they lie parallel to the
 * view plane. The first DrawParticles picks effects by layer; the second sets texture and blend
 * mode once per effect, then sends a quad per particle and restores both.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gloamery.Engine.Raylib.World;

// Particles: camera-facing quads, additive where the effect asks.
public sealed partial class WorldPass
{
    private void DrawParticles(RaylibFrame frame, RenderWorld world, SceneCamera cam)
    {
        var particles = world.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            if (cam.SeesLayer(particles[i].Node.Layer))
            {
                DrawParticles(frame, particles[i], cam);
            }
        }
    }

    private void DrawParticles(RaylibFrame frame, ParticleEffect fx, SceneCamera cam)
    {
        var particles = fx.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        // The built-in dot stands in when the effect has no texture or it cannot be had yet.
        var texture = fx.Texture is { } t && frame.Textures.Get(t) is { } gpu ? gpu : _dot;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        if (fx.Additive)
        {
            BeginBlendMode(BlendMode.Additive);
        }

        Rlgl.SetTexture(texture.Id);
        foreach (ref readonly var p in particles)
        {
            var centre = fx.ToWorld(p);
            // Half extents: a size of 2 reaches 1 to each side of the centre.
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var c = RaylibColor.From(p.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // V is 1 at the bottom corners because image rows start at the top.
            Quad(centre - r - u, c, 0, 1);
            Quad(centre + r - u, c, 1, 1);
            Quad(centre + r + u, c, 1, 0);
            Quad(centre - r + u, c, 0, 0);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        if (fx.Additive)
        {
            EndBlendMode();
        }
    }
}
