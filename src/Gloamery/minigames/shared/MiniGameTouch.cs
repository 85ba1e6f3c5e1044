using BraskTools;
using Gloamery.Engine;

/// <summary>
/// How a mini-game takes the finger: its handlers go on the touch manager's began, moved and ended
/// events when it starts, and the same handlers (same game, same method) come off when it ends.
/// A game passes only the events it needs. Touches that began before the handlers were added reach
/// no game.
/// </summary>
public static class MiniGameTouch
{
    /// <summary>Adds the handlers given (null ones are skipped). Logs an error when the scene has no touch manager.</summary>
    public static void Subscribe(TouchEvent? began, TouchEvent? moved = null, TouchEvent? ended = null)
    {
        var touch = Manager();
        if (touch is null)
        {
            return;
        }

        touch.onTouchBegan += began;
        touch.onTouchMoved += moved;
        touch.onTouchEnded += ended;
    }

    /// <summary>Removes handlers added by <see cref="Subscribe"/>; removing one that is not there does nothing.</summary>
    public static void Unsubscribe(TouchEvent? began, TouchEvent? moved = null, TouchEvent? ended = null)
    {
        var touch = TouchManager.Instance;
        if (touch is null || touch.IsDestroyed)
        {
            return;
        }

        touch.onTouchBegan -= began;
        touch.onTouchMoved -= moved;
        touch.onTouchEnded -= ended;
    }

    private static TouchManager? Manager()
    {
        var touch = TouchManager.Instance;
        if (touch is null || touch.IsDestroyed)
        {
            EngineLog.Error("A mini-game started in a scene without a TouchManager: add one to the gameplay scene, or the game cannot be played.");
            return null;
        }

        return touch;
    }
}
