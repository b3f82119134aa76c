/*
 * Drives the spherical arrangement components in a headless scene and checks where they leave
 * their target. A controller holds the polar and elevation angles, and an updater listed in its
 * behaviours changes them as frames run. The two scene tests therefore wire the updater into the
 * controller, run a fixed number of 0.02 s frames, then read the angles back. The orbit test needs
 * no scene, because it calls a static method of the controller.
 */
using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class SphericalArrangementTests
{
    [Fact]
    public void Linear_updater_turns_the_target_over_the_sphere_facing_away_from_the_origin()
    {
        // Ten frames move the angles by 9 × 10 = 90 and 3 × 10 = 30 degrees, so the speeds act per
        // step and not per second.
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var target = new GameObject("target").Transform;
        GameObject rig;
        using (host.Scene.BeginConstruction())
        {
            rig = new GameObject("rig");
            var controller = rig.AddComponent<SphericalArrangementController>();
            var updater = rig.AddComponent<SphericalArrangementLinearUpdater>();
            TemplateSettings.Set(controller, "_targetTransform", target);
            TemplateSettings.Set(controller, "_radius", 3f);
            TemplateSettings.Set(controller, "_polar", 0f);
            TemplateSettings.Set(controller, "_elevation", 0f);
            TemplateSettings.Set(controller, "_sphericalArrangementBehaviours", new List<SphericalArrangementBehaviours> { updater });
            TemplateSettings.Set(updater, "_movePolarSpeed", 9f);
            TemplateSettings.Set(updater, "_moveElevationSpeed", 3f);
        }

        host.RunFrames(10);

        var controllerNow = rig.GetComponent<SphericalArrangementController>()!;
        Assert.Equal(90f, controllerNow.Polar, 3);
        Assert.Equal(30f, controllerNow.Elevation, 3);
        // Elevation 30° lifts the target by 3 · sin 30° = 1.5 and leaves 3 · cos 30° ≈ 2.598 in
        // the ground plane, which polar 90° puts wholly on +Z.
        var expected = new Vector3(0f, 1.5f, 3f * MathF.Cos(MathF.PI / 6f));
        Assert.True(Vector3.Distance(expected, target.Position) < 1e-4f, $"target at {target.Position}");
        Assert.True(Vector3.Dot(target.Forward, Vector3.Normalize(target.Position)) > 0.9999f);
        // A tangent pointing to rising elevation has Y = cos 30° ≈ 0.866 here, hence the bound of
        // 0.8.
        Assert.True(target.Up.Y > 0.8f, "up should lean to rising elevation");
    }

    /// <summary>
    /// Both ends of the span count: 0 to 90 in steps of 30 gives 4 points. Equal ends fit a full
    /// turn, 0, 90, 180, 270 and 360, so 5. A zero step gives one point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f, 5)]
    [InlineData(0f, 90f, 30f, 4)]
    [InlineData(0f, 0f, 0f, 1)]
    public void Orbit_positions_cover_the_span_or_stop_at_the_maximum(float from, float to, float delta, int expectedCount)
    {
        var points = SphericalArrangementController.GetOrbitPositions(1f, from, to, delta, 10f, 10f, 0f, 360);

        Assert.Equal(expectedCount, points.Count);
        Assert.All(points, p => Assert.Equal(1f, p.Length(), 4));
        // The last argument caps the count, so a step of 1° stops after 5 points.
        Assert.Equal(5, SphericalArrangementController.GetOrbitPositions(1f, 0f, 0f, 1f, 0f, 0f, 0f, 5).Count);
    }

    /// <summary>
    /// The expected values fit a triangle wave with a peak of 10: progress 0.2 gives 0.2 × 20 = 4,
    /// and 0.9 gives (1 - 0.9) × 20 = 2. The offset shifts polar alone: 0.25 + 0.5 = 0.75 gives 5
    /// while elevation stands at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 4f, 4f)]
    [InlineData(0f, 0.5f, 10f, 10f)]
    [InlineData(0f, 0.9f, 2f, 2f)]
    [InlineData(0.25f, 0.2f, 9f, 4f)]
    [InlineData(0.25f, 0.5f, 5f, 10f)]
    public void Ping_pong_swings_out_to_the_range_and_back(float polarOffset, float progress, float expectedPolar, float expectedElevation)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        SphericalArrangementController controller;
        using (host.Scene.BeginConstruction())
        {
            var rig = new GameObject("rig");
            controller = rig.AddComponent<SphericalArrangementController>();
            TemplateSettings.Set(controller, "_polar", 0f);
            TemplateSettings.Set(controller, "_elevation", 0f);
            var updater = rig.AddComponent<SphericalArrangementPingPongUpdater>();
            TemplateSettings.Set(updater, "_initialPolarOffset", polarOffset);
            TemplateSettings.Set(controller, "_sphericalArrangementBehaviours", new List<SphericalArrangementBehaviours> { updater });
        }

        // Periods of 1 s: the timers started at time 0, so the step at time t sees progress t.
        host.RunFrames((int)MathF.Round(progress / 0.02f) + 1);

        Assert.Equal(expectedPolar, controller.Polar, 3);
        Assert.Equal(expectedElevation, controller.Elevation, 3);
    }
}
