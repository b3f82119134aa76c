/*
 * Measures what a material's friction and bounciness do to simulated motion. Two theories take
 * rows of mover material, ground material and combined value, run them in a fresh PhysicsScene,
 * and compare the slide distance or rebound height with the formula for that value. A null in a
 * row leaves the collider's default in place, so the rows also pin down which combine mode wins
 * when the two sides differ. The other tests cover the default itself, a swap during contact and
 * refused values.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

/// <summary>Friction and bounce of colliders' materials against the textbook, and how two combine.</summary>
public class PhysicsMaterialTests
{
    private const float G = 9.81f;

    /// <summary>
    /// Sets the one mode for friction and bounce alike, so a row built with Maximum uses it for
    /// both.
    /// </summary>
    private static PhysicsMaterial Surface(float friction, float bounciness = 0f, PhysicsMaterialCombine combine = PhysicsMaterialCombine.Average) =>
        new() { Friction = friction, Bounciness = bounciness, FrictionCombine = combine, BounceCombine = combine };

    [Fact]
    public void A_collider_without_its_own_material_has_friction_0_6_no_bounce_averaged()
    {
        using var scene = new PhysicsScene();
        var material = new GameObject("Box").AddComponent<BoxCollider>().Material;

        Assert.Equal(0.6f, material.Friction);
        Assert.Equal(0f, material.Bounciness);
        Assert.Equal(PhysicsMaterialCombine.Average, material.FrictionCombine);
        Assert.Equal(PhysicsMaterialCombine.Average, material.BounceCombine);
    }

    /// <summary>
    /// Where the modes differ, one outranks the other: Minimum beats the default's Average (0.2
    /// against 0.6 gives 0.2, not 0.4), Multiply beats Minimum (0.5 · 0.6 = 0.3), and Maximum beats
    /// Average.
    /// </summary>
    public static TheoryData<PhysicsMaterial?, PhysicsMaterial?, float> Frictions => new()
    {
        // box, ground (null: default), friction where they meet
        { null, null, 0.6f },
        { Surface(0.2f), null, 0.4f },
        { Surface(0.2f, combine: PhysicsMaterialCombine.Minimum), null, 0.2f },
        { Surface(0.5f, combine: PhysicsMaterialCombine.Multiply), Surface(0.6f, combine: PhysicsMaterialCombine.Minimum), 0.3f },
        { Surface(0.2f), Surface(0.8f, combine: PhysicsMaterialCombine.Maximum), 0.8f },
        { Surface(0f, combine: PhysicsMaterialCombine.Minimum), null, 0f },
    };

    [Theory]
    [MemberData(nameof(Frictions))]
    public void A_sliding_box_stops_after_the_textbook_distance_of_its_combined_friction(PhysicsMaterial? box, PhysicsMaterial? ground, float friction)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Ground();
        if (ground is not null)
        {
            floor.GetComponent<BoxCollider>()!.Material = ground;
        }

        var body = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        if (box is not null)
        {
            body.GetComponent<BoxCollider>()!.Material = box;
        }

        scene.Run(20);
        const float speed = 3f;
        body.Velocity = new Vector3(speed, 0f, 0f);
        var start = body.Position.X;

        // 100 steps of 0.02 s are 2 s. The slowest stop, at friction 0.2, takes 3 / (0.2 · 9.81),
        // about 1.5 s, so a box with friction is at rest by the end.
        scene.Run(100);

        // The stopping distance divides by friction, so the frictionless row is checked for
        // unchanged speed instead.
        if (friction == 0f)
        {
            Assert.Equal(speed, body.Velocity.X, 2);
            return;
        }

        // v² = 2·μ·g·d; stepped, the box stops half a substep of travel early.
        var expected = speed * speed / (2f * friction * G);
        var early = speed * 0.5f * Time.FixedDeltaTime / PhysicsWorld.SubstepCount;
        Assert.True(body.Velocity.Length() < 0.01f, "at rest");
        Assert.InRange(body.Position.X - start, expected - early - 0.01f * expected, expected + 0.01f * expected);
    }

    public static TheoryData<PhysicsMaterial?, PhysicsMaterial?, float> Bounces => new()
    {
        // ball, ground (null: default), bounciness where they meet
        { null, null, 0f },
        { Surface(0.6f, 0.8f), null, 0.4f },
        { Surface(0.6f, 0.8f, PhysicsMaterialCombine.Maximum), null, 0.8f },
        { Surface(0.6f, 0.5f), Surface(0.6f, 0.5f), 0.5f },
        { Surface(0.6f, 0.9f, PhysicsMaterialCombine.Multiply), Surface(0.6f, 0.9f), 0.81f },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void A_dropped_ball_rebounds_to_bounciness_squared_of_its_drop(PhysicsMaterial? ball, PhysicsMaterial? ground, float bounciness)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Ground();
        if (ground is not null)
        {
            floor.GetComponent<BoxCollider>()!.Material = ground;
        }

        const float radius = 0.25f, drop = 3f;
        var body = scene.Ball("Ball", new Vector3(0f, radius + drop, 0f), radius);
        body.AngularDrag = 0f;
        if (ball is not null)
        {
            body.GetComponent<SphereCollider>()!.Material = ball;
        }

        // The ball starts at its highest point, so heights count only once it moves upwards.
        // Without a bounce, apex stays 0.
        var rising = false;
        var apex = 0f;
        for (var i = 0; i < 150; i++)
        {
            scene.Run(1);
            rising |= body.Velocity.Y > 0.5f;
            if (rising)
            {
                apex = MathF.Max(apex, body.Position.Y - radius);
            }
        }

        // Impact speed grows with the root of the height, so the rebound is e²·h: bounciness 0.4
        // on a 3 m drop gives 0.48 m.
        var expected = bounciness * bounciness * drop;
        Assert.InRange(apex, expected * 0.95f - 0.02f, expected * 1.05f + 0.02f);
    }

    [Fact]
    public void A_new_material_applies_to_a_contact_already_touching()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var body = scene.Box("Box", new Vector3(0f, 0.5f, 0f));
        scene.Run(20);

        // Minimum makes the pair's friction 0 against the ground's 0.6. Had the touching contact
        // kept 0.6, the box would lose 2 m/s in about 0.34 s, well within the 0.5 s run.
        body.GetComponent<BoxCollider>()!.Material = Surface(0f, combine: PhysicsMaterialCombine.Minimum);
        body.Velocity = new Vector3(2f, 0f, 0f);
        scene.Run(25);

        Assert.Equal(2f, body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(float.NaN, 0f)]
    public void A_material_refuses_values_outside_its_range(float friction, float bounciness)
    {
        // The object initializer runs inside the lambda, so a throw from either setter is caught
        // there. The second row's friction is valid, which leaves bounciness 1.2 as the refused
        // value.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsMaterial { Friction = friction, Bounciness = bounciness });
    }
}
