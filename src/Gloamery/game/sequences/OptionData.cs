using Gloamery.Engine.Documents;

/// <summary>A two-way choice: its rewarded-ad placement suffix and its two options.</summary>
public class OptionData : ContentRecord
{
    public string RvName = string.Empty;
    public Option Option1 = new();
    public Option Option2 = new();
}
