using Maltrove.FilteredLogger.Config;

namespace Maltrove.FilteredLoggerConfigurator;

/// <summary>A named list of category filters; the two switches only guide editing tools.</summary>
public class CategoryGroup
{
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = [];

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name)
    {
        this.name = name;
        disableNameChanges = true;
    }
}
