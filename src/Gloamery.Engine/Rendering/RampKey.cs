namespace Gloamery.Engine.Rendering;

/// <summary>One colour of a <see cref="ColorRamp"/> at a time 0..1.</summary>
public record struct RampKey(float Time, Rgba Color);
