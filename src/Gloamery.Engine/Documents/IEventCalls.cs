namespace Gloamery.Engine.Documents;

/// <summary>What the document loader fills: an event binding's configured calls.</summary>
internal interface IEventCalls
{
    void AddCall(EventCall call);
}
