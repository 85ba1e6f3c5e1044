namespace Gloamery.Engine.Physics;

/// <summary>Hears, once per fixed step after the enter step, that a trigger pair still overlaps (see <see cref="ITriggerEnterHandler"/>).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(CollisionVolume other);
}
