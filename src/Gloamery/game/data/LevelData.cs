/// <summary>One level of an episode.</summary>
public class LevelData
{
    public string templateName = string.Empty;
    public int id;
    public string levelName = string.Empty;
    public bool isMarketDisabled;
}
