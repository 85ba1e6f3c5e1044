namespace Gloamery.Engine.Raylib;

/// <summary>
/// One layer of what the window shows, drawn once a frame after the engine's frame ran (after the
/// draw phase), inside the host's BeginDrawing/EndDrawing on the main thread. Passes run in
/// ascending <see cref="Order"/>: the world at <see cref="RaylibPassOrder.World"/>, the UI at
/// <see cref="RaylibPassOrder.Ui"/>, overlays at <see cref="RaylibPassOrder.Overlay"/>.
/// A pass that is also <see cref="IDisposable"/> is disposed while the window is still open.
/// </summary>
public interface IRaylibPass
{
    int Order { get; }

    void Draw(RaylibFrame frame);
}
