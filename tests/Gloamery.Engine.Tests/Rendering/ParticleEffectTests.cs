/*
 * Checks emission counts, colours, simulation space and gravity of ParticleEffect. Make builds an
 * effect that stays idle until a test calls Play or Emit, with a fixed seed and no variation, so
 * counts and colours are repeatable. The host then advances time and the tests read the live
 * particles back.
 */
using System.Numerics;
using Gloamery.Engine.Rendering;
using Xunit;

namespace Gloamery.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var node = new SceneNode("Sparks");
        // Set up before the component joins its node, so PlayOnWake is already off when the effect
        // wakes. The setup callback runs after these defaults and can override them, as one test
        // does with the seed.
        var fx = new ParticleEffect { PlayOnWake = false, Seed = 7, Variation = 0f };
        setup(fx);
        node.AddComponent(fx);
        return fx;
    }

    [Fact]
    public void Rate_and_bursts_emit_the_expected_counts_and_stop_lets_particles_finish()
    {
        var fx = Make(f =>
        {
            f.EmissionRate = 30f;
            f.Duration = 1f;
            f.Looping = false;
            f.StartLifetime = 10f;
            f.Bursts.Add(new ParticleBurst(0.5f, 12));
        });
        fx.Play();

        _host.StepSeconds(2);
        // One second at 30 per second plus a burst of 12 gives 42, with one particle of leeway for
        // step timing. The lifetime of 10 seconds means none has died yet.
        Assert.InRange(fx.ParticleCount, 30 + 12 - 1, 30 + 12 + 1);
        Assert.False(fx.IsEmitting);

        fx.Play();
        _host.StepSeconds(0.25);
        fx.Stop();
        var count = fx.ParticleCount;
        _host.StepSeconds(1);
        // Stop ends emission only. The older particles are about 3.25 seconds old here, well
        // within their lifetime, so the count must hold.
        Assert.Equal(count, fx.ParticleCount);
        Assert.True(fx.IsAlive);

        fx.Clear();
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Colours_set_at_run_time_reach_new_and_live_particles()
    {
        var fx = Make(f =>
        {
            f.EmissionRate = 0f;
            f.StartLifetime = 1f;
            f.StartColor = Rgba.Red;
        });
        fx.Emit(1);
        fx.StartColor = Rgba.Blue;
        fx.Emit(1);
        // Set after both particles were emitted, so it must act on live ones. It multiplies the
        // start colour: halfway through a life of 1 second, red stays red while its alpha falls to
        // about 0.5.
        fx.ColorOverLifetime = ColorRamp.Between(Rgba.White, Rgba.White.WithAlpha(0f));

        _host.StepSeconds(0.5);

        var colours = fx.Particles.ToArray().Select(p => p.Color).ToList();
        Assert.Contains(colours, c => c.R == 1f && c.B == 0f && c.A is > 0.4f and < 0.6f);
        Assert.Contains(colours, c => c.B == 1f && c.R == 0f && c.A is > 0.4f and < 0.6f);

        // Brings the age to 1.1 seconds, past the lifetime, so both particles must be gone.
        _host.StepSeconds(0.6);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_colour_over_lifetime_read_at_random_gives_each_particle_its_own_blend_of_the_two_colours_for_life()
    {
        var fx = Make(f =>
        {
            f.EmissionRate = 0f;
            f.StartLifetime = 2f;
            f.Seed = 3;
        });
        fx.ColorOverLifetime = ColorRamp.Between(Rgba.Red, Rgba.Blue);
        fx.ColorOverLifetimeAtRandom = true;
        fx.Emit(40);

        _host.StepSeconds(0.2);
        var early = fx.Particles.ToArray().Select(p => p.Color).ToList();
        _host.StepSeconds(1.0);
        var late = fx.Particles.ToArray().Select(p => p.Color).ToList();

        // Taken at ages 0.2 and 1.2 of a 2 second life. Equal lists show that the colour does not
        // follow age, as the ramp otherwise would.
        Assert.Equal(early, late);
        // Red falls as blue rises along the ramp, so the two add up to 1 at any point of it.
        Assert.All(early, c => Assert.Equal(1f, c.R + c.B, 3));
        Assert.Contains(early, c => c.R > 0.2f && c.B > 0.2f);
        Assert.True(early.Distinct().Count() > 30, "every particle draws its own blend");
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_node_and_world_particles_stay(SimulationSpace space, float expectedX)
    {
        var fx = Make(f =>
        {
            f.Space = space;
            f.StartSpeed = 0f;
            f.StartLifetime = 5f;
            f.Shape = EmitShape.Point;
        });
        fx.Emit(1);

        // The particle was emitted at the origin with no speed. Moving the node afterwards carries
        // a local particle along to x = 5 and leaves a world particle at 0.
        fx.Transform.Position = new Vector3(5, 0, 0);
        _host.Step();

        Assert.Equal(expectedX, fx.ToWorld(fx.Particles[0]).X, 3);
    }

    [Fact]
    public void Gravity_pulls_by_the_physics_worlds_gravity()
    {
        Gloamery.Engine.Physics.PhysicsWorld.Current.Gravity = new Vector3(0, -10, 0);
        var fx = Make(f =>
        {
            f.StartSpeed = 0f;
            f.GravityScale = 0.5f;
            f.Shape = EmitShape.Point;
            f.StartLifetime = 5f;
        });
        fx.Emit(1);

        _host.StepSeconds(1);

        // Gravity of -10 scaled by 0.5 gives -5 after one second; the margin of 0.2 allows for
        // step timing.
        Assert.InRange(fx.Particles[0].Velocity.Y, -5.2f, -4.8f);
    }
}
