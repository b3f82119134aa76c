/*
 * Checks the physics world through small scenes: ray casts, kinematic bodies carried by a parent,
 * step counts under time scale, and collider shapes. PhysicsScene comes first in each test, since
 * the objects made after it and the static Physics queries belong to its world. Motion tests call
 * Run and then read the body or transform. The ray and bounds tests run no step, so they also show
 * that colliders are found and measured at their current place at once.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class WorldTests
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_layers_within_its_length()
    {
        using var scene = new PhysicsScene();
        // The box is 1 wide, so its near face is at 3 - 0.5 = 2.5, the distance expected below.
        var near = scene.Box("Near", new Vector3(3f, 0f, 0f));
        near.UseGravity = false;
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(6f, 0f, 0f);
        far.AddComponent<BoxCollider>();
        far.Layer = 5;
        var trigger = new GameObject("Trigger");
        trigger.Transform.Position = new Vector3(1f, 0f, 0f);
        var zone = trigger.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.25f;

        // The direction is 10 long, yet the distance is 2.5 and not 0.25: it is in world units.
        // The trigger's surface at 0.75 is nearer but is passed over unless hitTriggers is set.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX * 10f, out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(near, hit.Rigidbody);
        Assert.Equal(2.5f, hit.Distance, 1);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(hit.Distance, hit.Point.X, 4);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, hitTriggers: true));
        Assert.Same(zone, hit.Collider);

        // The mask has a bit per layer, so 1 << 5 leaves just layer 5 and the ray goes through the
        // near box. Far has no Rigidbody, hence the null.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, 1 << 5));
        Assert.Equal("Far", hit.Collider.GameObject.Name);
        Assert.Null(hit.Rigidbody);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX));
    }

    [Fact]
    public void A_kinematic_chunk_under_a_swinging_bone_stays_on_it()
    {
        using var scene = new PhysicsScene();
        var bone = scene.Box("Bone", new Vector3(0.5f, 2f, 0f), new Vector3(1f, 0.2f, 0.2f));
        var hinge = bone.GameObject.AddComponent<ConfigurableJoint>();
        // The bone is 1 long and centred at 0.5, so this anchor pins its left end at x = 0. With
        // the other two turns locked it can just swing about Z.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.XMotion = hinge.YMotion = hinge.ZMotion = ConfigurableJointMotion.Locked;
        hinge.AngularYMotion = hinge.AngularZMotion = ConfigurableJointMotion.Locked;
        var chunks = new List<Rigidbody>();
        foreach (var x in new[] { -0.3f, 0.1f, 0.45f })
        {
            var chunk = new GameObject("Chunk", bone.Transform);
            chunk.Transform.LocalPosition = new Vector3(x, 0.15f, 0f);
            chunk.Transform.LocalRotation = MathX.Euler(0f, 0f, 20f);
            chunk.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            chunk.GetComponent<BoxCollider>()!.IsTrigger = true;
            var body = chunk.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            chunks.Add(body);
        }

        var worst = 0f;
        var swing = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            scene.Run(1);
            swing = MathF.Max(swing, bone.AngularVelocity.Length());
            if (frame < 2)
            {
                continue;
            }

            foreach (var chunk in chunks)
            {
                worst = MathF.Max(worst, Vector3.Distance(chunk.Position, chunk.Transform.Position));
                // Turns the angle error into a length at 0.1 from the centre, so that both errors
                // share one limit: 5 mm stands for 0.05 rad, about 2.9 degrees.
                worst = MathF.Max(worst, MathX.Angle(chunk.Rotation, chunk.Transform.Rotation) * MathX.Deg2Rad * 0.1f);
            }
        }

        // Without this check a bone that hung still would pass the offset test for nothing.
        Assert.True(swing > 3f, $"the bone swings ({swing} rad/s)");
        Assert.True(worst < 0.005f, $"worst offset {worst * 1000f} mm");
    }

    [Fact]
    public void A_chunk_released_from_its_bone_flies_on_with_the_bone_speed()
    {
        using var scene = new PhysicsScene();
        var carrier = new GameObject("Carrier");
        var chunk = new GameObject("Chunk", carrier.Transform);
        chunk.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = chunk.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        for (var i = 0; i < 10; i++)
        {
            carrier.Transform.Position += new Vector3(0.04f, 0f, 0f); // 2 m/s
            scene.Run(1);
        }

        chunk.Transform.SetParent(null);
        // The test sets no velocity itself, so the 2 m/s must come from the moves made while
        // kinematic: 0.04 per step of 0.02 s.
        body.IsKinematic = false;
        scene.Run(5);

        Assert.Equal(2f, body.Velocity.X, 1);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.2f, 10)]
    public void Time_scale_sets_how_many_steps_a_real_second_holds(float timeScale, int steps)
    {
        using var scene = new PhysicsScene();
        scene.Ball("Ball", Vector3.Zero);
        scene.Host.Scene.Clock.TimeScale = timeScale;

        scene.Host.RunSeconds(1f);

        Assert.Equal(steps, scene.World.StepCount);
        // FixedTime is the time at which the last step began: after 50 steps it reads 0.98, not 1.
        Assert.Equal(steps * 0.02, scene.Host.Scene.Clock.FixedTime + 0.02, 6);
    }

    [Fact]
    public void Collider_bounds_and_closest_points_follow_the_transform()
    {
        using var scene = new PhysicsScene();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(1f, 0f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var collider = box.AddComponent<BoxCollider>();
        Assert.Equal(new Vector3(0f, -0.5f, -0.5f), collider.Bounds.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), collider.Bounds.Max);
        Assert.Equal(new Vector3(2f, 0f, 0f), collider.ClosestPoint(new Vector3(5f, 0f, 0f)));
        Assert.Equal(new Vector3(1.5f, 0f, 0f), collider.ClosestPoint(new Vector3(1.5f, 0f, 0f)));

        var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
        // Direction 0 is the X axis. Height includes the round ends, so the tip is at 3 / 2 = 1.5
        // and the straight part ends at 1.5 - 0.5 = 1, where the second point lands on the side.
        capsule.Direction = 0;
        capsule.Height = 3f;
        capsule.Radius = 0.5f;
        Assert.Equal(new Vector3(1.5f, 0f, 0f), capsule.ClosestPoint(new Vector3(4f, 0f, 0f)));
        Assert.Equal(new Vector3(1f, 0.5f, 0f), capsule.ClosestPoint(new Vector3(1f, 3f, 0f)));
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), capsule.Bounds.Min);

        var sphere = new GameObject("Sphere").AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 1f, 0f);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), sphere.ClosestPoint(new Vector3(0f, 9f, 0f)));
    }

    [Fact]
    public void A_capsule_lies_along_its_direction()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var log = new GameObject("Log");
        log.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Height = 2f;
        capsule.Radius = 0.25f;
        var body = log.AddComponent<Rigidbody>();

        scene.Run(100);

        // Lying down, the centre rests one radius above the ground at 0.25; standing on its end it
        // would be at 1.
        Assert.InRange(body.Transform.Position.Y, 0.24f, 0.26f);
        Assert.True(Physics.Raycast(new Vector3(0f, 0.25f, 5f), -Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.Distance, 1);
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_until_enabled_again()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground().GetComponent<BoxCollider>()!;
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        scene.Run(10);
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.51f);

        ground.Enabled = false;
        scene.Run(10);
        // Ten steps are 0.2 s, in which a free fall covers about 0.2, from 0.5 to just under 0.3.
        Assert.True(box.Transform.Position.Y < 0.3f);
        // At x = 5 the ray misses the box, so its result depends on the ground alone.
        Assert.False(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f));

        ground.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f));
    }
}
