/*
 * Covers the path of a physics contact from a collider through its relay to subscribed handlers,
 * and the trigger volumes built on that relay. The tests drop balls into a zone or against a wall,
 * advance the fixture by whole physics steps, then check which events were heard and in which
 * step. Components that need fields before they wake are added inside a construction scope, which
 * holds their start-up back until it is disposed. Small helper components at the end count
 * entries, sample a flag, or keep a body pressed against a wall.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.bodyphysics;

public class ContactRelayTests
{
    [Fact]
    public void A_trigger_contact_of_three_steps_enters_once_stays_each_step_and_exits_once()
    {
        using var fixture = new PhysicsFixture();
        var relay = fixture.TriggerZone(Vector3.Zero, new Vector3(1f, 1f, 0.1f));
        var events = new List<(string Kind, long Step, Collider? Self)>();
        relay.OnTriggerEnterHandler += (_, self) => events.Add(("enter", fixture.Step, self));
        relay.OnTriggerStayHandler += (_, self) => events.Add(("stay", fixture.Step, self));
        relay.OnTriggerExitHandler += (_, self) => events.Add(("exit", fixture.Step, self));
        // A 0.1 m zone and a 0.2 m ball at 5 m/s (0.1 m a step): overlapping at z = -0.1, 0 and 0.1.
        fixture.Ball("Ball", new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0f, 5f));

        // The zone reaches 0.05 m either side of zero and the ball's radius is 0.1 m, so they
        // overlap while the centre is within 0.15 m. Fifteen steps carry the ball from -0.5 to
        // 1.0, well past the exit.
        fixture.Run(15);

        Assert.Equal(["enter", "stay", "stay", "stay", "exit"], events.Select(e => e.Kind));
        // The first stay comes in the same step as the enter, which is why three overlapping steps
        // give three stays and not two.
        Assert.Equal(events[0].Step, events[1].Step);
        // The exit belongs to the first step without overlap, one after the last stay.
        Assert.Equal(events[3].Step + 1, events[4].Step);
        Assert.All(events, e => Assert.Same(relay.TargetCollider, e.Self));
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_once_after_one_removal()
    {
        using var fixture = new PhysicsFixture();
        var relay = fixture.TriggerZone(Vector3.Zero, new Vector3(1f));
        var calls = 0;
        // Delegates made from the same method and target compare equal, so a removal can match an
        // earlier subscription without keeping the delegate object.
        void Handler(Collider other, Collider? self) => calls++;
        relay.OnTriggerEnterHandler += Handler;
        relay.OnTriggerEnterHandler += Handler;
        fixture.Ball("First", Vector3.Zero, Vector3.Zero);
        fixture.Run(2);
        Assert.Equal(2, calls);

        relay.OnTriggerEnterHandler -= Handler;
        // A new ball is needed for each phase because the earlier one is already inside and raises
        // no further enter. The count goes from 2 to 3, as one subscription is left.
        fixture.Ball("Second", Vector3.Zero, Vector3.Zero);
        fixture.Run(2);
        Assert.Equal(3, calls);

        relay.OnTriggerEnterHandler -= Handler;
        relay.OnTriggerEnterHandler -= Handler; // not there: nothing happens
        fixture.Ball("Third", Vector3.Zero, Vector3.Zero);
        fixture.Run(2);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Collisions_are_relayed_with_the_record_and_stay_is_never_raised()
    {
        using var fixture = new PhysicsFixture();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1f);
        // The near face is at z = 1 - 0.25 = 0.75, so a ball of radius 0.2 touches it when its
        // centre reaches 0.55.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var relay = wall.AddComponent<CollisionEventHandlersBroadcast>();
        var entered = new List<(Collision Record, Collider? Self)>();
        var stays = 0;
        var exits = 0;
        relay.OnCollisionEnterHandler += (c, self) => entered.Add((c, self));
        relay.OnCollisionStayHandler += (_, _) => stays++;
        relay.OnCollisionExitHandler += (_, _) => exits++;
        var ball = fixture.Ball("Ball", Vector3.Zero, new Vector3(0f, 0f, 2f), radius: 0.2f);
        // The push holds the ball against the wall. Without it a rebound could end the contact and
        // raise an exit, and the zero stays would prove nothing about a lasting contact.
        ball.GameObject.AddComponent<ConstantPush>();

        fixture.Run(60);

        var (record, self) = Assert.Single(entered);
        // The record names the other party, the ball's body, while the second argument is the
        // relay's own collider.
        Assert.Same(ball, record.Rigidbody);
        Assert.Same(wall.GetComponent<BoxCollider>(), self);
        Assert.True(record.ContactCount > 0);
        Assert.Equal(0, stays);
        Assert.Equal(0, exits);
    }

    [Fact]
    public void Without_a_collider_the_relay_hands_out_none()
    {
        using var fixture = new PhysicsFixture();
        var relay = new GameObject("Bare").AddComponent<CollisionEventHandlersBroadcast>();
        Assert.Null(relay.TargetCollider);

        relay.GameObject.AddComponent<SphereCollider>();
        // The collider was added after the relay had already looked and found none, so the lookup
        // is run again before the check.
        relay.Initialize();
        Assert.NotNull(relay.TargetCollider);
    }

    [Fact]
    public void A_fresh_damage_record_is_empty()
    {
        var data = new DamageData();
        Assert.Equal(0f, data.Damage);
        Assert.Equal(Vector3.Zero, data.Force);
        Assert.Equal(Vector3.Zero, data.HitPosition);
        // Compared as a number, so the check holds to the enum's zero value whatever its name.
        Assert.Equal(0, (int)data.ForceMode);
        Assert.Null(data.CauserGameObject);
        Assert.Null(data.CauserCollider);
        Assert.Null(data.ReceiverObj);
        Assert.Null(data.ReceiverGameObject);
    }

    /// <summary>
    /// The three rows leave out one condition at a time and then meet both. The out value must
    /// agree with the return value: null on failure, set on success.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void TryGetComponentByTag_needs_both_the_tag_and_the_component(bool tagged, bool withComponent, bool found)
    {
        using var fixture = new PhysicsFixture();
        var obj = new GameObject("Volume");
        if (withComponent)
        {
            obj.AddComponent<TriggerBounds>();
        }

        // A trigger bounds component tags its object itself; put the tag wanted by the case back.
        obj.Tag = tagged ? TriggerBounds.TAG_NAME : GameObject.UntaggedTag;

        Assert.Equal(found, TriggerBounds.TryGetComponentByTag(obj, out var result));
        Assert.Equal(found, result is not null);
    }

    [Fact]
    public void Trigger_bounds_tags_its_object_and_hears_its_relay_until_destroyed()
    {
        using var fixture = new PhysicsFixture();
        var relay = fixture.TriggerZone(Vector3.Zero, new Vector3(1f));
        TriggerBounds bounds;
        // The relay reference must be in place before the component wakes and subscribes, so both
        // fields are set before the scope closes.
        using (fixture.Host.Scene.BeginConstruction())
        {
            bounds = relay.GameObject.AddComponent<CountingBounds>();
            bounds._collisionEventHandlersBroadcast = relay;
            bounds._boundsTriggerType = TriggerBounds.TriggerType.Fall;
        }

        Assert.Equal(TriggerBounds.TAG_NAME, relay.GameObject.Tag);
        Assert.Equal(TriggerBounds.TriggerType.Fall, bounds.BoundsTriggerType);
        fixture.Ball("Ball", Vector3.Zero, Vector3.Zero);
        fixture.Run(2);
        Assert.Equal(1, ((CountingBounds)bounds).Entered);

        GameObject.DestroyImmediate(bounds);
        fixture.Ball("Other", Vector3.Zero, Vector3.Zero);
        fixture.Run(2);
        // The destroyed component is still an ordinary managed object, so its counter can be read.
        // It stays at 1 although a second ball entered, which shows that the subscription is gone.
        Assert.Equal(1, ((CountingBounds)bounds).Entered);
        // Pins the numeric value, so inserting or reordering members ahead of this one fails here.
        Assert.Equal(5, (int)TriggerBounds.TriggerType.Buoyancy);
    }

    [Theory]
    [InlineData("Untagged", false)]
    [InlineData("Player", true)]
    public void Clear_bounds_is_hit_only_by_the_player_and_flags_that_step_only(string tag, bool hit)
    {
        using var fixture = new PhysicsFixture();
        var relay = fixture.TriggerZone(Vector3.Zero, new Vector3(1f));
        ClearBounds clear;
        using (fixture.Host.Scene.BeginConstruction())
        {
            clear = relay.GameObject.AddComponent<ClearBounds>();
            clear._collisionEventHandlersBroadcast = relay;
        }

        var flaggedSteps = new List<long>();
        relay.GameObject.AddComponent<FlagProbe>().Watch(clear, flaggedSteps);
        fixture.Ball("Visitor", Vector3.Zero, Vector3.Zero, tag: tag);

        // Six steps run well past the entry, so a flag that stayed up would add steps 3, 4 and
        // onwards to the list. IsHitted, by contrast, must still be true at the end.
        fixture.Run(6);

        Assert.Equal(hit, clear.IsHitted);
        // The entry is heard after step 1; the watcher sees it in step 2's per-step hook.
        Assert.Equal(hit ? [2L] : [], flaggedSteps);
    }

    private sealed class CountingBounds : TriggerBounds
    {
        public int Entered { get; private set; }

        protected override void OnTriggerEnterHandler(Collider other, Collider? self) => Entered++;
    }

    /// <summary>
    /// Records the physics step count whenever it finds the flag raised. Watch must be called
    /// before the first LateUpdate, since the fields are read with no null check.
    /// </summary>
    private sealed class FlagProbe : Component
    {
        private ClearBounds? _clear;
        private List<long>? _steps;

        public void Watch(ClearBounds clear, List<long> steps) => (_clear, _steps) = (clear, steps);

        protected override void LateUpdate()
        {
            if (_clear!.IsHittedFlagged)
            {
                _steps!.Add(GameObject.Scene.Clock.FixedStepCount);
            }
        }
    }

    /// <summary>
    /// Adds 5 units of force along +Z in each physics step. It needs a Rigidbody on the same
    /// object.
    /// </summary>
    private sealed class ConstantPush : Component
    {
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 5f));
    }
}
