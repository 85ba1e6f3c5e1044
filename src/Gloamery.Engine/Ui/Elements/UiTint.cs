namespace Gloamery.Engine.Ui;

/// <summary>The colours a button or toggle multiplies into its graphic in each state.</summary>
public sealed record UiTint
{
    public Rgba Normal { get; init; } = Rgba.White;

    public Rgba Pressed { get; init; } = new(0.78f, 0.78f, 0.78f);

    public Rgba Disabled { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);
}
