namespace Gloamery.Engine.Content;

/// <summary>The asset bundles loaded in one runtime, by name. Main thread.</summary>
public sealed class AssetBundleRegistry : EngineModule
{
    private readonly List<AssetBundle> loaded = [];

    /// <summary>The loaded bundles, in load order.</summary>
    public IReadOnlyList<AssetBundle> Loaded => loaded.ToList();

    /// <summary>The loaded bundle of that exact name, or null.</summary>
    public AssetBundle? Find(string name) => loaded.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));

    internal bool TryAdd(AssetBundle bundle)
    {
        if (Find(bundle.Name) is not null)
        {
            return false;
        }

        loaded.Add(bundle);
        return true;
    }

    internal void Remove(AssetBundle bundle) => loaded.Remove(bundle);

    /// <inheritdoc />
    protected internal override void Detach() => loaded.Clear();
}
