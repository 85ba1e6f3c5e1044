namespace Gloamery.Engine.Raylib;

/// <summary>The few Xlib calls the display probe makes; tests put a scripted server behind it.</summary>
internal interface IX11Client
{
    /// <summary>Connects to the display named by DISPLAY.</summary>
    X11OpenResult Open();

    /// <summary>Whether the display offers OpenGL (GLX).</summary>
    bool HasGlx(IntPtr display);

    void Close(IntPtr display);
}
