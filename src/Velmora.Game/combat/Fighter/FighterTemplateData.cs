using ActiveRagdoll;
using Velmora.Engine;

namespace Game;

/// <summary>
/// A fighter template as a designer writes it (content/Fighters/NAME.json): the baked body it wears,
/// which hands hold swords, the joint settings of its active ragdoll, and overrides of the settings of
/// its character, swords and chunks by field name.
/// </summary>
public sealed class FighterTemplateData
{
    /// <summary>Baked body under DestructibleVoxelMeshes/.</summary>
    public string Body = "Player";

    public bool RightHandSword = true;
    public bool LeftHandSword;

    // Stiffer and lighter than the joint defaults: with a sword raised the default springs let the
    // chest fold over and the legs give way under the body's weight.
    public ActiveRagdollJointAttributes RootJoint = new() { AngularXDrivePositionSpring = 20000f, AngularYZDrivePositionSpring = 20000f, RigidbodyMass = 7f, RigidbodyDrag = 1.5f };
    public ActiveRagdollJointAttributes ChildJoints = new() { AngularXDrivePositionSpring = 5000f, AngularYZDrivePositionSpring = 5000f, RigidbodyMass = 7f, RigidbodyDrag = 1.5f };
    public float RootDriveDamper = 800f;
    public float DriveDamper = 80f;

    /// <summary>
    /// The soles: how hard the feet grip the floor. A grip much above the push the body's drives can
    /// take trips the fighter over its feet instead of sliding it.
    /// </summary>
    public PhysicsMaterial FootMaterial = new() { Friction = 0.6f };

    /// <summary>Chunks knocked loose: how they skid and bounce before they settle.</summary>
    public PhysicsMaterial DebrisMaterial = new() { Friction = 0.6f };

    /// <summary>Easing of the hand targets towards their arc points per physics step.</summary>
    public float IKChaseMultiplier = 0.25f;

    /// <summary>Settings of the <see cref="Character"/>, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Character = new();

    /// <summary>Settings of every sword, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Sword = new();

    /// <summary>Chunk settings of the body, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Parts = new();

    /// <summary>Bone settings of the body, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Bones = new();

    /// <summary>Body settings, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Mesh = new();

    /// <summary>Settings of the fighter's participant, by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Participant = new();

    /// <summary>Settings of the controller that drives it (player or enemy), by field name.</summary>
    public System.Text.Json.Nodes.JsonObject Controller = new();
}
