using Gloamery.Engine.Documents;

/// <summary>One skin of a character.</summary>
public class SkinData : ContentRecord
{
}
