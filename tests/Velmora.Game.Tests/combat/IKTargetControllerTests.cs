/*
 * Tests how an IKTargetController turns an input axis into a position of its chase source, and how
 * the chase target then follows. Build makes a controller with both transforms in the current
 * scene. Move is checked on the source at once, while the target needs frames to run, since it
 * covers part of the remaining way in each.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class IKTargetControllerTests
{
    /// <summary>
    /// The source stays 5 from the centre, and the rows fit a yaw of 90° times (1 - x) from
    /// forward: x = 0 gives 90° and (5, 0, 0), x = -0.5 gives 135° and about (3.54, 0, -3.54). An x
    /// of 3 must end where x = 1 does, so input is limited. In these rows a y of 1 or -1 points
    /// straight up or down.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Arcs => new()
    {
        { new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -5f) },
        { new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f) },
        { new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f) },
        { new Vector3(1f, -1f, 0f), new Vector3(0f, -5f, 0f) },
        { new Vector3(1f, 1f, 0f), new Vector3(0f, 5f, 0f) },
        { new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 5f) },
        // Pitch 180° about y after yaw 90° about x.
        { new Vector3(-1f, -1f, 0f), new Vector3(0f, -5f, 0f) },
        { new Vector3(-0.5f, 0f, 0f), Vector3.Transform(new Vector3(0f, 0f, 5f), MathX.AngleAxis(135f, Vector3.UnitY)) },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void Move_places_the_source_on_the_arc(Vector3 axis, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var (controller, source, _) = Build(chaseMultiplier: 0.5f);

        controller.Move(axis);

        Assert.True(Vector3.Distance(expected, source.LocalPosition) < 1e-4f, $"source at {source.LocalPosition}");
    }

    [Fact]
    public void Target_eases_towards_the_source_each_step_and_follows_the_origin_anchor()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var (controller, _, target) = Build(chaseMultiplier: 0.5f);
        var anchor = new GameObject("anchor").Transform;
        anchor.Position = new Vector3(1f, 2f, 3f);
        TemplateSettings.Set(controller, "_originAnchor", anchor);
        host.RunFrame();
        // The first frame puts the target right on the source, not half way at z = 2.5, so the
        // easing below starts from a known place.
        Assert.Equal(new Vector3(0f, 0f, 5f), target.LocalPosition);

        controller.Move(new Vector3(-1f, 0f, 0f));
        host.RunFrame();
        // Each step closes half of the gap: with the source now at z = -5, the target goes from 5
        // to 0 and then to -2.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0f), target.LocalPosition) < 1e-4f, $"half way: {target.LocalPosition}");
        host.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2.5f), target.LocalPosition) < 1e-4f);
        Assert.Equal(anchor.Position, controller.Transform.Position);
    }

    private static (IKTargetController Controller, Transform Source, Transform Target) Build(float chaseMultiplier)
    {
        // The scene is not passed in, so a test has to create its HeadlessHost before it calls
        // Build.
        var scene = Scene.Current;
        using (scene.BeginConstruction())
        {
            var root = new GameObject("RightHandIKTarget");
            var source = new GameObject("ChaseSource", root.Transform).Transform;
            source.LocalPosition = new Vector3(0f, 0f, 5f);
            var target = new GameObject("ChaseTarget", root.Transform).Transform;
            var controller = root.AddComponent<IKTargetController>();
            TemplateSettings.Set(controller, "_chaseSource", source);
            TemplateSettings.Set(controller, "_chaseTarget", target);
            TemplateSettings.Set(controller, "_chaseMultiplier", chaseMultiplier);
            return (controller, source, target);
        }
    }
}
