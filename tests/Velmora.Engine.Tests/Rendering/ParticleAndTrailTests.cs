/*
 * Checks particle systems and trails by running frames of a headless host at 60 Hz and reading the
 * result. Burst builds a particle system that emits nothing by itself, so a test knows the number
 * of particles from its own Emit calls. A trail records a point during a frame once the object has
 * moved at least MinVertexDistance, and drops points older than Time, but keeps one while it is
 * on. Points reads a trail from its oldest point to its newest.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class ParticleAndTrailTests
{
    /// <summary>
    /// A rate of 0 leaves emission to Emit, and a life of 0.5 s sets when the particles die; the
    /// tests below time their runs by it.
    /// </summary>
    private static ParticleSystem Burst(HeadlessHost host, bool looping = false)
    {
        var go = new GameObject("Sparks");
        var system = go.AddComponent<ParticleSystem>();
        system.Looping = looping;
        system.EmissionRate = 0f;
        system.StartLifetime = 0.5f;
        system.GravityModifier = 0f;
        return system;
    }

    [Fact]
    public void BurstParticlesAgeAndDieAndAOneShotStopsPlaying()
    {
        using var host = new HeadlessHost();
        var system = Burst(host);
        system.Duration = 0.2f;
        system.Emit(20);
        Assert.Equal(20, system.ParticleCount);

        // At 0.25 s the duration of 0.2 is over, but the particles live for 0.5 and keep the
        // system playing. At 0.55 s they are gone and it stops.
        host.RunSeconds(0.25f);
        Assert.Equal(20, system.ParticleCount);
        Assert.True(system.IsPlaying, "particles still alive");
        Assert.All(system.Particles.ToArray(), p => Assert.True(p.Position.Length() > 0.3f, "they fly outward"));

        host.RunSeconds(0.3f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void RestartClearsAndReplaysChildrenFromTimeZero()
    {
        using var host = new HeadlessHost();
        var parent = Burst(host);
        var child = new GameObject("Child", parent.Transform).AddComponent<ParticleSystem>();
        child.EmissionRate = 0f;
        // Moves the clock off zero, so that a child time of 0 below proves that Restart reached
        // the child.
        host.RunSeconds(0.5f);
        parent.Emit(5);
        child.Emit(5);
        parent.Stop();

        parent.Restart();

        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0f, child.Time);
        Assert.True(parent.IsPlaying && child.IsPlaying);
    }

    [Fact]
    public void WorldScaleScalesSizeAndColourFadesOverLife()
    {
        using var host = new HeadlessHost();
        var system = Burst(host);
        system.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        system.StartSize = 0.1f;
        system.EndSizeMultiplier = 0f;
        system.StartColor = Color.White;
        system.EndColor = Color.Black;
        system.Emit(1);
        // The size is fixed at emission with the world scale in it: 0.1 * 3.
        Assert.Equal(0.3f, system.Particles[0].StartSize, 5);

        host.RunSeconds(0.25f);
        var (size, color) = system.Appearance(system.Particles[0]);
        // Half the life is over: size runs from 0.3 to 0 and stands near 0.15, red runs from 1 to
        // 0 and stands near 0.5. The ranges leave room for a frame more or less.
        Assert.InRange(size, 0.12f, 0.18f);
        Assert.InRange(color.R, 0.4f, 0.6f);
    }

    [Fact]
    public void EmissionRateEmitsPerSecondWhileLooping()
    {
        using var host = new HeadlessHost();
        var system = Burst(host, looping: true);
        system.EmissionRate = 30f;
        // A life longer than the run makes the count equal what was emitted: 30 in one second,
        // give or take one.
        system.StartLifetime = 10f;
        host.RunSeconds(1f);
        Assert.InRange(system.ParticleCount, 29, 31);
    }

    [Fact]
    public void TrailRecordsSpacedPointsAndForgetsOldOnes()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("Blade").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;

        for (var i = 0; i < 30; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.1f, 0f, 0f); // 0.1 per frame
            host.RunFrame();
        }

        // About one point per five frames, covering the last half second (30 frames at 60 Hz).
        Assert.InRange(trail.PositionCount, 5, 7);
        for (var i = 1; i < trail.PositionCount; i++)
        {
            Assert.True(Vector3.Distance(trail.GetPosition(i), trail.GetPosition(i - 1)) >= 0.5f - 1e-4f);
        }

        // 40 frames are 0.67 s, longer than the 0.5 s a point lives, so the older points expire
        // and one is left.
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame(); // standing still
        }

        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(trail.StartWidth, trail.WidthAt(0f));
        Assert.Equal(trail.EndWidth, trail.WidthAt(trail.Time));
    }

    [Fact]
    public void A_trail_turned_off_forgets_its_points_and_never_shares_them_with_a_trail_that_starts_after_it()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<TrailRenderer>();
        var second = new GameObject("Second").AddComponent<TrailRenderer>();
        second.Enabled = false;
        foreach (var trail in new[] { first, second })
        {
            // Long enough that no point expires here, so a drop in the count comes from turning
            // the trail off.
            trail.Time = 10f;
            trail.MinVertexDistance = 0.5f;
        }

        for (var i = 0; i < 4; i++)
        {
            first.Transform.Position = new Vector3(i, 0f, 0f);
            host.RunFrame();
        }

        Assert.Equal(4, first.PositionCount);
        first.Enabled = false;
        Assert.Equal(0, first.PositionCount);

        second.Enabled = true;
        // Moved before the frame runs, and no point at the origin turns up later: enabling by
        // itself records none.
        second.Transform.Position = new Vector3(0f, 5f, 0f);
        host.RunFrame();
        // The first trail starts anew between two points of the second; storage shared between
        // them would mix their points.
        first.Enabled = true;
        first.Transform.Position = new Vector3(0f, 0f, 7f);
        host.RunFrame();
        second.Transform.Position = new Vector3(0f, 6f, 0f);
        host.RunFrame();

        Assert.Equal(new[] { new Vector3(0f, 5f, 0f), new Vector3(0f, 6f, 0f) }, Points(second));
        Assert.Equal(new[] { new Vector3(0f, 0f, 7f) }, Points(first));
    }

    [Fact]
    public void A_trail_down_to_its_newest_point_keeps_that_point_with_its_age_and_grows_again_from_it()
    {
        using var host = new HeadlessHost();
        var trail = new GameObject("Chunk").AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.5f;
        // Two points a frame apart, a rest of six frames, a third point.
        foreach (var x in new[] { 0f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 2f })
        {
            trail.Transform.Position = new Vector3(x, 0f, 0f);
            host.RunFrame();
        }

        // The first point is eight frames old, 0.13 s, so the three points are still within 0.2 s.
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX }, Points(trail));
        while (trail.PositionCount > 1)
        {
            host.RunFrame(); // resting: the older points expire one by one
        }

        Assert.Equal(new[] { 2f * Vector3.UnitX }, Points(trail));
        var age = trail.GetAge(0);
        Assert.True(age > 0f, "the point kept is the one recorded while moving");

        trail.Transform.Position = 3f * Vector3.UnitX;
        host.RunFrame();
        Assert.Equal(new[] { 2f * Vector3.UnitX, 3f * Vector3.UnitX }, Points(trail));
        // The kept point has aged by one frame and has not started again from 0.
        Assert.Equal(age + 1f / 60f, trail.GetAge(0), 4);
        Assert.Equal(0f, trail.GetAge(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(2));

        for (var i = 0; i < 20; i++)
        {
            host.RunFrame();
        }

        // Resting, the trail always holds the one point where it rests.
        Assert.Equal(new[] { 3f * Vector3.UnitX }, Points(trail));
        // 20 frames are 0.33 s, more than the 0.2 s a point lives, so the age must have started
        // anew while resting.
        Assert.InRange(trail.GetAge(0), 0f, trail.Time);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(1));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    private static Vector3[] Points(TrailRenderer trail) => Enumerable.Range(0, trail.PositionCount).Select(trail.GetPosition).ToArray();
}
