namespace Gloamery.Engine.Raylib;

/// <summary>
/// A connection attempt: the connection, or what the server said when it turned the client away
/// (for instance missing authorization); neither means no server answered.
/// </summary>
internal readonly record struct X11OpenResult(IntPtr Display, string? Refusal)
{
    public static X11OpenResult NoAnswer => new(IntPtr.Zero, null);
}
