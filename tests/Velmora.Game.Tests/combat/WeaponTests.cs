/*
 * Checks how a sword held in a ragdoll's right hand reports hits, loses its ability to attack and
 * emits hit particles. The Sword helper builds and initialises the weapon and records its
 * OnAttacked calls in a list. Most tests then place a block on the blade with the Block helper,
 * run a few frames so that physics can notice the overlap, and inspect that list.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class WeaponTests
{
    private const int WeaponLayer = 10;

    /// <summary>
    /// Runs the same overlap once through a trigger and once through a solid collider; listeners
    /// must not be able to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_and_a_collision_report_the_same_arguments(bool asTrigger)
    {
        using var f = new RagdollFixture();
        var (weapon, calls) = Sword(f, allowAttack: true);
        var blade = weapon.Transform.Find("Blade")!.GameObject.GetComponent<Collider>()!;

        var block = Block(blade.Bounds.Center, asTrigger);
        f.Host.RunFrames(3);

        // Tuples compare by their members, so repeated reports of the same contact collapse into
        // one, while a report with another collider would fail the test.
        var call = Assert.Single(calls.Distinct());
        Assert.Same(weapon, call.Weapon);
        Assert.Same(block, call.Other);
        Assert.Same(blade, call.Own);
    }

    [Fact]
    public void A_weapon_that_may_not_attack_never_reports()
    {
        using var f = new RagdollFixture();
        var (weapon, calls) = Sword(f, allowAttack: false);

        // A trigger block is used because the theory above shows that the same setup does report
        // when attacking is allowed.
        Block(weapon.Transform.Find("Blade")!.GameObject.GetComponent<Collider>()!.Bounds.Center, trigger: true);
        f.Host.RunFrames(3);

        Assert.Empty(calls);
        Assert.False(weapon.CanAttack);
    }

    [Fact]
    public void After_its_hand_is_cut_off_a_weapon_is_harmless_for_good()
    {
        using var f = new RagdollFixture();
        var (weapon, calls) = Sword(f, allowAttack: true);

        // The cut is made above the hand, at the upper arm, so the loss has to reach a weapon
        // further down the chain. It comes before the block is placed, and the blade's bounds are
        // read after it.
        f.Controller.BreakJoint("RightUpperArm");
        Block(weapon.Transform.Find("Blade")!.GameObject.GetComponent<Collider>()!.Bounds.Center, trigger: true);
        f.Host.RunFrames(3);

        Assert.Empty(calls);
        Assert.False(weapon.CanAttack);
    }

    [Fact]
    public void A_hit_particle_from_the_pool_bursts_where_the_hit_lands()
    {
        using var f = new RagdollFixture();
        var (weapon, _) = Sword(f, allowAttack: true);
        var lines = new List<string>();
        void Listen(LogEntry entry) => lines.Add(entry.Message);
        Log.Received += Listen;

        weapon.EmitHitParticle(new Vector3(1f, 2f, 3f));
        f.Host.RunFrames(2);
        Log.Received -= Listen;

        // Matching the start of the message leaves the rest of the line free to change.
        Assert.Contains(lines, l => l.StartsWith("[WeaponBase.EmitHitParticle] p: <1, 2, 3> has pool: True"));
        // Systems without live particles are filtered out, so idle ones in the scene do not upset
        // the single match.
        var bursting = f.Host.Scene.FindObjectsOfType<ParticleSystem>().Where(p => p.ParticleCount > 0).ToList();
        var sparks = Assert.Single(bursting);
        Assert.Equal(new Vector3(1f, 2f, 3f), sparks.Transform.Position);
    }

    /// <summary>
    /// The order matters: the sword is built inside the construction scope, initialised once that
    /// scope has closed, and subscribed to last. The returned list keeps filling as the caller runs
    /// frames.
    /// </summary>
    private static (WeaponSword Weapon, List<(WeaponBase Weapon, Collider Other, Collider? Own)> Calls) Sword(RagdollFixture f, bool allowAttack)
    {
        var hand = f.Joint(HumanBodyBones.RightHand);
        WeaponSword weapon;
        using (f.Host.Scene.BeginConstruction())
        {
            weapon = SwordBuilder.Build(hand.Transform, new Vector3(0f, -0.08f, 0f), hand, WeaponLayer);
        }

        weapon.Initialize(allowAttack, null);
        var calls = new List<(WeaponBase, Collider, Collider?)>();
        weapon.OnAttacked += (w, other, own) => calls.Add((w, other, own));
        return (weapon, calls);
    }

    /// <summary>
    /// Places a 0.3 cube centred on the given point, so passing the blade's bounds centre
    /// guarantees an overlap.
    /// </summary>
    private static Collider Block(Vector3 at, bool trigger)
    {
        var block = new GameObject("Block");
        block.Transform.Position = at;
        var collider = block.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.3f);
        collider.IsTrigger = trigger;
        return collider;
    }
}
