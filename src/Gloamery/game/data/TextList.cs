/// <summary>The text table as shipped: its entries in file order.</summary>
public class TextList
{
    public List<TextValue> Texts = new();
}
