using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Puts the colliders' combined friction and bounciness on a contact. The library gives a new contact
/// the larger of its bodies' values and works out the bounce of its first points at once, so those
/// points get their bounce worked out again from the combined value.
/// </summary>
internal static class ContactMaterials
{
    /// <summary>Approach speeds (m/s) below this do not bounce, as in the library.</summary>
    private const float BounceThreshold = 1f;

    public static void Apply(Arbiter arbiter, Collider first, Collider second, bool newContacts)
    {
        ref var data = ref arbiter.Handle.Data;
        data.Friction = PhysicsMaterial.CombinedFriction(first.Material, second.Material);
        data.Restitution = PhysicsMaterial.CombinedBounciness(first.Material, second.Material);
        if (!newContacts)
        {
            return;
        }

        ref var body1 = ref data.Body1.Data;
        ref var body2 = ref data.Body2.Data;
        Rebounce(ref data.Contact0, data.UsageMask & ContactData.MaskContact0, data.Restitution, ref body1, ref body2);
        Rebounce(ref data.Contact1, data.UsageMask & ContactData.MaskContact1, data.Restitution, ref body1, ref body2);
        Rebounce(ref data.Contact2, data.UsageMask & ContactData.MaskContact2, data.Restitution, ref body1, ref body2);
        Rebounce(ref data.Contact3, data.UsageMask & ContactData.MaskContact3, data.Restitution, ref body1, ref body2);
    }

    private static void Rebounce(ref ContactData.Contact contact, uint used, float bounciness, ref RigidBodyData body1, ref RigidBodyData body2)
    {
        if (used == 0 || (contact.Flag & ContactData.Contact.Flags.NewContact) == 0)
        {
            return;
        }

        var relative = body2.Velocity + JVector.Cross(body2.AngularVelocity, contact.RelativePosition2)
            - (body1.Velocity + JVector.Cross(body1.AngularVelocity, contact.RelativePosition1));
        var approach = JVector.Dot(relative, contact.Normal);
        contact.Bias = approach < -BounceThreshold ? -bounciness * approach : 0f;
    }
}
