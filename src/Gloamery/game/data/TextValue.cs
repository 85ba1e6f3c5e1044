/// <summary>One entry of the text table: a key and the text shown for it.</summary>
public class TextValue
{
    public string Key = string.Empty;
    public string Value = string.Empty;
}
