using Gloamery.Engine;

/// <summary>The scene's one skin manager (a second one removes its object); no other behaviour.</summary>
public class SkinManager : Component
{
    public static SkinManager? Instance;

    /// <summary>When woken: claims the place or removes its object.</summary>
    protected override void OnWake() => SceneSingleton.Claim(ref Instance, this, SingletonLoser.Node);
}
