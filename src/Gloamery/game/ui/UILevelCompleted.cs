using Gloamery.Engine;

/// <summary>The success panel's banner for a level that did not close its episode.</summary>
public class UILevelCompleted : Component
{
}
