using System.Numerics;
using ActiveRagdoll;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Builds a sword in a fighter's hand: the hilt at the grip, the blade along the hand's +Z (up when
/// the arm reaches forward), a blade collider on the weapon layer with its contact relay, the move
/// anchor at the hilt and a pooled burst of sparks for hits. The sword rides on the hand's body.
/// </summary>
public static class SwordBuilder
{
    public const float BladeLength = 0.85f;

    private static readonly Mesh BladeMesh = PrimitiveMeshes.Box(new Vector3(0.05f, 0.015f, BladeLength), "Blade");
    private static readonly Mesh GuardMesh = PrimitiveMeshes.Box(new Vector3(0.2f, 0.04f, 0.04f), "SwordGuard");
    private static readonly Material Steel = new(Shader.Lit, "Steel") { Color = new Color(0.82f, 0.84f, 0.9f) };
    private static readonly Material Brass = new(Shader.Lit, "Brass") { Color = new Color(0.75f, 0.55f, 0.2f) };

    /// <summary>Sparks thrown out where a blade lands; built once per pool entry.</summary>
    public static readonly Template HitParticle = new("HitParticle", root =>
    {
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.Looping = false;
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.12f;
        sparks.EmissionRate = 400f;
        sparks.StartSpeed = new MinMax(2f, 5f);
        sparks.StartLifetime = new MinMax(0.3f, 0.6f);
        sparks.StartSize = new MinMax(0.08f, 0.16f);
        sparks.EndSizeMultiplier = 0.2f;
        sparks.StartColor = new Color(1f, 0.9f, 0.45f);
        sparks.EndColor = new Color(0.9f, 0.25f, 0.05f);
        sparks.GravityModifier = 0.5f;
    });

    public static WeaponSword Build(Transform hand, Vector3 gripLocal, ActiveRagdollJoint handJoint, int weaponLayer)
    {
        var sword = new GameObject("Sword", hand);
        sword.Transform.LocalPosition = gripLocal;
        var weapon = sword.AddComponent<WeaponSword>();

        var blade = new GameObject("Blade", sword.Transform) { Layer = weaponLayer };
        blade.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f + BladeLength * 0.5f);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.03f, BladeLength);
        blade.AddComponent<MeshFilter>().SharedMesh = BladeMesh;
        blade.AddComponent<MeshRenderer>().SharedMaterial = Steel;
        var relay = blade.AddComponent<CollisionEventHandlersBroadcast>();

        var guard = new GameObject("Guard", sword.Transform);
        guard.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        guard.AddComponent<MeshFilter>().SharedMesh = GuardMesh;
        guard.AddComponent<MeshRenderer>().SharedMaterial = Brass;

        TemplateSettings.Set(weapon, "_collisionEventHandlersBroadcast", relay);
        TemplateSettings.Set(weapon, "_moveAnchor", sword.Transform);
        TemplateSettings.Set(weapon, "_moveAnchorRigidbody", handJoint.Rigidbody);
        TemplateSettings.Set(weapon, "_hitParticlePrefab", HitParticle);
        TemplateSettings.Set(weapon, "_constraintJoint", handJoint);
        return weapon;
    }
}
