/// <summary>One button of a two-way choice.</summary>
public class Option
{
    public string Description = string.Empty;
    public string Text = string.Empty;
    public bool IsRv;
    public ChocieTypes ChocieType;
}
