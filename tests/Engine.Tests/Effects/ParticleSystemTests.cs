/*
 * Tests the particle system mostly by stepping it with Simulate, so that counts and positions
 * follow from known times and not from the frame rate. Make builds a seeded system with common
 * settings, and Snapshot reads its particles for comparison. Tests that step a live effect play
 * it, pause it and then simulate with restart off, so that frames of the loop do not add time of
 * their own. One test also renders, to check batching and the reuse of the mesh.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// The setup callback runs last, so a test can override the defaults, the seed included.
    /// Playing on awake is off unless asked for, so that running frames does not start the effect
    /// by itself.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, bool playOnAwake = false)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = new MinMaxFloat(1, 2);
        ps.Main.StartSpeed = new MinMaxFloat(1, 3);
        ps.Emission.RateOverTime = 50;
        ps.RandomSeed = 7;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// The buffer has exactly the current particle count, so two snapshots differ in length as well
    /// when the counts differ.
    /// </summary>
    private static ParticleSystem.Particle[] Snapshot(ParticleSystem ps)
    {
        var buffer = new ParticleSystem.Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Stepped_by_hand_while_paused_it_moves_only_by_the_steps_given_and_stands_still_at_time_scale_zero()
    {
        var ps = Make();
        ps.Play();
        ps.Pause();
        ps.Simulate(0.5f, restart: false, fixedTimeStep: false);
        int count = ps.ParticleCount;
        // 50 per second for 0.5 s makes 25, with one to spare for rounding. Lifetimes start at 1
        // s, so none has died yet.
        Assert.InRange(count, 24, 26);
        var before = Snapshot(ps);

        // The frame does not move a paused system, and a step of zero (time scale 0) changes nothing.
        m_loop.RunFrames(10, 0.1f);
        ps.Play(false);
        ps.Simulate(0f * 0.1f, false, false, false);
        ps.Pause(false);
        Assert.True(ps.IsPaused);
        Assert.Equal(before, Snapshot(ps));

        ps.Play(false);
        // The same play, step and pause sequence as above, now with a real step, so the unchanged
        // result before was due to the zero and not to the sequence.
        ps.Simulate(0.1f, false, false, false);
        ps.Pause(false);
        Assert.True(ps.IsEmitting);
        Assert.NotEqual(before[0].Position, Snapshot(ps)[0].Position);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_particles_and_another_seed_does_not()
    {
        var a = Make(); var b = Make(); var c = Make(p => p.RandomSeed = 8);
        foreach (var ps in new[] { a, b, c }) ps.Simulate(1.3f);
        Assert.Equal(Snapshot(a), Snapshot(b));
        Assert.NotEqual(Snapshot(a).Select(p => p.Position), Snapshot(c).Select(p => p.Position));
    }

    [Fact]
    public void Bursts_lifetime_gravity_and_a_single_cycle_end_the_effect()
    {
        var ps = Make(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1;
            p.Main.StartLifetime = 0.5f;
            p.Main.StartSpeed = 0f;
            p.Main.GravityModifier = 1;
            p.Emission.RateOverTime = 0;
            // Two cycles 0.3 s apart fire at 0.2 and 0.5. With a lifetime of 0.5 s the particles
            // die at 0.7 and 1.0, so the counts at 0.25, 0.55, 0.85 and 1.85 are 30, 60, 30 and 0.
            p.Emission.Bursts.Add(new ParticleBurst(0.2f, 30, Cycles: 2, Interval: 0.3f));
        });
        ps.Simulate(0.25f);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(Snapshot(ps).All(p => p.Velocity.Y < 0)); // falling
        // Continues from 0.25 s. Restarting here would run the effect from 0 to 0.3 and show one
        // burst.
        ps.Simulate(0.3f, restart: false);
        Assert.Equal(60, ps.ParticleCount);
        ps.Simulate(0.3f, restart: false); // the first burst died at 0.7
        Assert.Equal(30, ps.ParticleCount);
        ps.Simulate(1f, restart: false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_looping_burst_at_the_start_of_the_cycle_fires_every_cycle_whatever_the_step()
    {
        // The steps are one far below the cycle, one that does not divide it evenly and one that
        // spans all the cycles at once, where a burst is easily missed or fired twice.
        foreach (float step in new[] { 0.02f, 0.3f, 1.6f })
        {
            var ps = Make(p =>
            {
                p.Main.Duration = 0.5f;
                // Outlives the 1.6 s run, so the particle count equals the number ever emitted.
                p.Main.StartLifetime = 10f;
                p.Emission.RateOverTime = 0;
                p.Emission.Bursts.Add(new ParticleBurst(0, 5));
            });
            ps.Play();
            ps.Pause();
            // The last step is cut so that the total is 1.6 s: five of 0.3 and one of 0.1. The
            // small tolerance keeps rounding in the running sum from adding a tiny extra step.
            for (float t = 0; t < 1.6f - 1e-4f; t += step) ps.Simulate(Math.Min(step, 1.6f - t), restart: false, fixedTimeStep: false);
            Assert.Equal(20, ps.ParticleCount); // cycles starting at 0, 0.5, 1.0 and 1.5
        }
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Point, 0f, 0f)]
    [InlineData(ParticleSystemShapeType.Circle, 2f, 2f)]
    [InlineData(ParticleSystemShapeType.Box, 1.5f, 0.5f)]
    [InlineData(ParticleSystemShapeType.Edge, 1.5f, 0f)]
    public void Particles_start_inside_their_scaled_shape(ParticleSystemShapeType shape, float maxX, float maxY)
    {
        var ps = Make(p =>
        {
            // Without speed, particles stay where they were born, so their positions after a
            // second still show the shape.
            p.Main.StartSpeed = 0f;
            p.Shape.ShapeType = shape;
            p.Shape.Radius = 1;
            p.Shape.BoxSize = new Vector2(3, 1);
            p.Shape.EdgeLength = 3;
            // The circle has radius 1 and reaches 2 through the scale. The box and the edge are
            // centred, so their limits are half of 3 and half of 1.
            p.Shape.Scale = shape == ParticleSystemShapeType.Circle ? new Vector2(2, 2) : Vector2.One;
        });
        ps.Simulate(1);
        var points = Snapshot(ps);
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.True(MathF.Abs(p.Position.X) <= maxX + 1e-4f && MathF.Abs(p.Position.Y) <= maxY + 1e-4f, p.Position.ToString()));
        // Being inside the limits would also hold if all particles sat at the centre, so one must
        // lie in the outer half. A point has no extent to check.
        if (maxX > 0) Assert.Contains(points, p => MathF.Abs(p.Position.X) > maxX * 0.5f);
    }

    [Fact]
    public void Colour_and_size_over_life_shape_what_is_drawn_and_the_bounds_cover_it()
    {
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 1f;
            p.Main.StartSpeed = 0f;
            p.Main.StartSize = 2f;
            p.Main.StartColor = Color.Red;
            p.Shape.ShapeType = ParticleSystemShapeType.Point;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = new Gradient(Color.White, Color.White.WithAlpha(0));
            p.SizeOverLifetime.Enabled = true;
        });
        ps.Transform.Position = new Vector2(10, 0);
        // With no steady emission, the particle from Emit is the one measured.
        ps.Emission.RateOverTime = 0;
        ps.Play();
        ps.Emit(1);
        ps.Pause();
        ps.Simulate(0.5f, restart: false, fixedTimeStep: false);
        var p = Snapshot(ps)[0];
        // At half of its one-second life the size has fallen from 2 to 1 and alpha from 1 to 0.5.
        // The bounds around x = 10 therefore start half a unit to the left and below.
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.a, 3);
        Assert.Equal(1f, p.Color.r);
        var bounds = ps.Bounds!.Value;
        Assert.Equal(new Vector2(9.5f, -0.5f), bounds.Min);

        var backend = new NullRenderBackend();
        RenderPipeline.Backend = backend;
        try
        {
            new GameObject("cam").AddComponent<Camera>();
            ps.Emit(40);
            RenderPipeline.RenderFrame();
            Assert.Equal(1, backend.DrawCalls); // one batch for all the particles

            // A frame that moves nothing hands the backend the same mesh, not a new version of it,
            // so the GPU copy is not written again.
            var recording = new Engine.Tests.Rendering.RecordingBackend();
            RenderPipeline.Backend = recording;
            RenderPipeline.RenderFrame();
            var mesh = recording.Meshes[^1].mesh;
            int version = mesh.Version;
            RenderPipeline.RenderFrame();
            Assert.Equal(version, mesh.Version);
            // Moving the particles must change the version; this shows that the equality above is
            // not just a counter that stands still.
            ps.Simulate(0.1f, restart: false, fixedTimeStep: false);
            RenderPipeline.RenderFrame();
            Assert.NotEqual(version, mesh.Version);
        }
        finally { RenderPipeline.Backend = null!; }
    }

    [Fact]
    public void A_system_paused_before_its_first_frame_waits_for_its_steps()
    {
        var ps = Make(playOnAwake: true);
        // Pausing must also hold back the play on awake: ten frames of 0.1 s would otherwise emit.
        // The later step of 0.1 s at 50 per second gives exactly 5.
        ps.Pause(false);
        m_loop.RunFrames(10, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play(false);
        ps.Simulate(0.1f, false, false, false);
        ps.Pause(false);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Stop_clear_and_play_on_awake()
    {
        var ps = Make(playOnAwake: true);
        m_loop.RunFrames(30, 1 / 30f);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // A plain stop ends emission but lets living particles finish. Clear removes them, after
        // which there are no bounds.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0); // the last ones fade out
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Null(ps.Bounds);
        ps.Play();
        // Clearing along with the stop leaves nothing to fade, so the system counts as stopped at
        // once.
        ps.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(ps.IsStopped);
    }
}
