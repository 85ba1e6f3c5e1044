/*
 * Draws sprites in two steps: QueueSprites adds the visible ones to _blended with a depth, so they
 * sort among the transparent meshes, and DrawSprite later turns one into a scaled quad and hands
 * it to DrawMesh.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Raylib.World;

// Sprites: queued with the see-through meshes, drawn as textured quads.
public sealed partial class WorldPass
{
    private void QueueSprites(RenderWorld world, SceneCamera cam)
    {
        var view = cam.WorldToCamera;
        var sprites = world.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (cam.SeesLayer(sprite.Node.Layer))
            {
                // Sorting order only nudges the depth: order 5 shifts it by 0.005, enough to
                // settle near ties but not to override real distance.
                var depth = Vector3.Transform(sprite.Transform.Position, view).Z - (sprite.SortingOrder * 1e-3f);
                _blended.Add(new BlendedDraw(depth, null, null, default, sprite));
            }
        }
    }

    private void DrawSprite(RaylibFrame frame, SpriteVisual sprite, SceneCamera cam)
    {
        var quad = PrimitiveMeshes.Get(PrimitiveShape.Quad)!;
        var s = sprite.Sprite;
        // Without a sprite the result is a centred one by one quad in the plain colour.
        var size = s?.WorldSize ?? Vector2.One;
        var pivot = s?.Pivot ?? new Vector2(0.5f, 0.5f);
        var t = sprite.Transform;
        var rotation = sprite.Billboard ? cam.Transform.Rotation : t.Rotation;
        // Applied left to right. Flipping comes before the pivot shift, so the image mirrors about
        // its own centre; a pivot Y of 0 at height 2 then lifts the quad by 1.
        var model = Matrix4x4.CreateScale(size.X * (sprite.FlipX ? -1f : 1f), size.Y * (sprite.FlipY ? -1f : 1f), 1f)
            * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f)
            * Matrix4x4.CreateScale(t.LossyScale)
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(t.Position);
        // One material is refilled for each sprite, which works because DrawMesh reads it before
        // returning.
        var material = _spriteMaterial;
        material.Color = sprite.Color;
        material.Texture = s?.Texture;
        Vector4? uv = null;
        if (s is not null && s.Texture.Width > 0 && s.Texture.Height > 0)
        {
            float w = s.Texture.Width, h = s.Texture.Height;
            // Render targets are upside down, so the rectangle starts from the other end with a
            // negative height: Y 0 and height 64 of 256 give 1 and -0.25.
            uv = s.Texture.Kind == TextureKind.RenderTarget
                ? new Vector4(s.X / w, 1f - (s.Y / h), s.Width / w, -s.Height / h)
                : new Vector4(s.X / w, s.Y / h, s.Width / w, s.Height / h);
        }

        DrawMesh(frame, quad, material, model, uv);
    }
}
