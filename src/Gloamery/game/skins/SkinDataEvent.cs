using Gloamery.Engine.Documents;

/// <summary>A scene-bound event with the skin type put on; its calls without an argument receive the type.</summary>
public sealed class SkinDataEvent : EventBinding<TypeOfSkin>
{
}
