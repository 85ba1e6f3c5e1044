/*
 * A director begins Stopped; its Tick advances the playhead only while Playing.
 */
namespace Gloamery.Engine.Motion.Timelines;

public enum DirectorState
{
    Stopped = 0,
    Playing,
    Paused,
}
