using Gloamery.Engine;

/// <summary>Relays a character's skin event to the scene (normally its <see cref="PlayerSkinControl.OnSetSkinEvent"/>) while enabled.</summary>
public class SkinEventListener : Component
{
    public SkinEvent? SkinEvent;
    public SkinDataEvent Response = new();

    public void OnEventRaised(TypeOfSkin skinType) => Response.Invoke(skinType);

    /// <summary>Each time it is enabled: listens to its skin event.</summary>
    protected override void OnEnable() => SkinEvent?.RegisterListener(this);

    /// <summary>When disabled or destroyed: stops listening, so the event only ever holds the current scene's listeners.</summary>
    protected override void OnDisable() => SkinEvent?.UnRegisterListener(this);
}
