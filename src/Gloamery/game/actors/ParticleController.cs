using Gloamery.Engine;
using Gloamery.Engine.Rendering;

/// <summary>Plays the particle effect on its object, except while skipping.</summary>
public class ParticleController : Component
{
    public ParticleEffect? particleSystem;

    public void Play()
    {
        if (GameStateController.Instance is { IsDestroyed: false, isSkipped: true })
        {
            return;
        }

        particleSystem?.Play();
    }

    protected override void OnWake() => particleSystem = GetComponent<ParticleEffect>();
}
