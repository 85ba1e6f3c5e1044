using Gloamery.Engine.Documents;

/// <summary>
/// An identity only: a skin and the body parts it shows belong together when they reference the same
/// asset of this type.
/// </summary>
public class TypeOfSkin : ContentRecord
{
}
