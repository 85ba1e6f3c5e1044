using System.Numerics;

namespace Gloamery.Engine.Ui;

/// <summary>One corner of a drawn triangle: reference pixels (origin bottom left), texture coordinates (0,0 top left of the texture) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Rgba Color);
