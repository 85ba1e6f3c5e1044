using System.Numerics;
using Gloamery.Engine.Rendering;

namespace Gloamery.Engine.Ui;

/// <summary>
/// What the UI looks like this frame as plain data, in drawing order: triangle runs, text lines and
/// clip changes, in reference pixels. The engine fills it (<see cref="UiSystem.BuildDrawList"/>);
/// the window backend draws it; tests read it. Reuse one list to avoid allocations.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<UiDrawCommand> _commands = new();
    private UiBox? _clip;
    private bool _clipEmitted;

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Clear()
    {
        _vertices.Clear();
        _commands.Clear();
        _clip = null;
        _clipEmitted = false;
    }

    /// <summary>The triangles (as vertex triples) of every run produced by <paramref name="source"/>.</summary>
    public IEnumerable<(UiVertex A, UiVertex B, UiVertex C)> TrianglesOf(Component source)
    {
        foreach (var c in _commands)
        {
            if (c.Kind != UiDrawKind.Triangles || !ReferenceEquals(c.Source, source))
            {
                continue;
            }

            for (var i = c.FirstVertex; i + 2 < c.FirstVertex + c.VertexCount; i += 3)
            {
                yield return (_vertices[i], _vertices[i + 1], _vertices[i + 2]);
            }
        }
    }

    /// <summary>The text lines produced by <paramref name="source"/>.</summary>
    public IEnumerable<UiDrawCommand> TextOf(Component source) =>
        _commands.Where(c => c.Kind == UiDrawKind.Text && ReferenceEquals(c.Source, source));

    /// <summary>Whether any triangle of <paramref name="source"/> covers the point (reference pixels).</summary>
    public bool Covers(Component source, Vector2 point)
    {
        foreach (var (a, b, c) in TrianglesOf(source))
        {
            if (InTriangle(point, a.Position, b.Position, c.Position))
            {
                return true;
            }
        }

        return false;
    }

    internal void SetClip(UiBox? clip)
    {
        if (_clipEmitted && clip == _clip)
        {
            return;
        }

        if (!_clipEmitted && clip is null)
        {
            return;
        }

        _clip = clip;
        _clipEmitted = true;
        _commands.Add(new UiDrawCommand { Kind = UiDrawKind.Clip, Clip = clip });
    }

    internal void AddTriangle(TextureRef? texture, UiVertex a, UiVertex b, UiVertex c, Component source)
    {
        Reserve(texture, source, 3);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>A quad given by its corners in order (bottom left, top left, top right, bottom right).</summary>
    internal void AddQuad(TextureRef? texture, UiVertex bl, UiVertex tl, UiVertex tr, UiVertex br, Component source)
    {
        Reserve(texture, source, 6);
        _vertices.Add(bl);
        _vertices.Add(tl);
        _vertices.Add(tr);
        _vertices.Add(bl);
        _vertices.Add(tr);
        _vertices.Add(br);
    }

    internal void AddText(string text, Vector2 topLeft, float fontSize, float rotation, Rgba color, Component source) =>
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Text = text,
            Position = topLeft,
            FontSize = fontSize,
            Rotation = rotation,
            Color = color,
            Source = source,
        });

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    private void Reserve(TextureRef? texture, Component source, int count)
    {
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Kind == UiDrawKind.Triangles && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Source, source))
            {
                _commands[^1] = last with { VertexCount = last.VertexCount + count };
                return;
            }
        }

        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Triangles,
            Texture = texture,
            FirstVertex = _vertices.Count,
            VertexCount = count,
            Source = source,
        });
    }
}
