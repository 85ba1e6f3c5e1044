/*
 * Logs trigger and collision callbacks in the order they arrive, so tests can compare whole event
 * sequences.
 */
using Gloamery.Engine.Physics;

namespace Gloamery.Engine.Tests.Physics;

/// <summary>Writes every physics event it hears as "enter:Other", "exit:Other", "hit:Other".</summary>
internal sealed class TriggerRecorder : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler
{
    public List<string> Events { get; } = new();

    public List<ContactReport> Contacts { get; } = new();

    public void OnTriggerEnter(CollisionVolume other) => Events.Add("enter:" + other.Node.Name);

    public void OnTriggerExit(CollisionVolume other) => Events.Add("exit:" + other.Node.Name);

    public void OnCollisionEnter(ContactReport contact)
    {
        Events.Add("hit:" + contact.OtherNode.Name);
        // Solid hits are kept here as well, because their normal and relative velocity do not fit
        // the text log; trigger events leave no entry.
        Contacts.Add(contact);
    }
}
