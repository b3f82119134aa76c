/*
 * Turns the physics library's contact callbacks into collision enter and exit notifications for
 * game objects. PhysicsBody's handlers call OnBegin and OnEnd, which copy what they need from the
 * arbiter into a pending list. Dispatch then sorts that list, delivers each record to both
 * colliders' objects through PhysicsHooks and empties it. Game handlers therefore run from
 * Dispatch, not from inside the library's callbacks.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Velmora.Engine;

/// <summary>
/// Collects the beginnings and ends of collisions while the library steps (with the contacts and
/// velocities of that moment) and tells the colliders' objects after the step.
/// </summary>
internal sealed class ContactEvents
{
    private readonly List<Pending> _pending = new();
    private readonly Collision _reused = new(null!, Vector3.Zero, []);
    /// <summary>
    /// Indexed by contact count, so a handler gets an array of exactly the right length. In reuse
    /// mode a later delivery overwrites both record and array, so a handler must copy what it wants
    /// to keep.
    /// </summary>
    private readonly ContactPoint[][] _reusedContacts = [[], new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4]];

    /// <summary>One record refilled for every notification instead of a new one each (see <see cref="PhysicsWorld.ReuseCollisionRecords"/>).</summary>
    public bool Reuse { get; set; }

    public void OnBegin(Arbiter arbiter, Collider first, Collider second) => Record(arbiter, first, second, began: true);

    public void OnEnd(Arbiter arbiter, Collider first, Collider second) => Record(arbiter, first, second, began: false);

    public void Dispatch()
    {
        // Multithreaded steps record pairs in whatever order the workers met them: sort so that
        // handlers run in the same order every run (beginnings before ends, as within a step).
        _pending.Sort(InStepOrder);
        // Count is read again on each pass, so a record added by a handler is delivered in this
        // same loop, after the sorted ones.
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            // A contact whose collider went away ends quietly.
            if (!IsAttached(pending.First) || !IsAttached(pending.Second))
            {
                continue;
            }

            var hook = pending.Began ? PhysicsHooks.Hook.CollisionEnter : PhysicsHooks.Hook.CollisionExit;
            Deliver(pending, hook, toFirst: true);
            // Checked again because the first object's handler may have destroyed either collider
            // or taken it off its body.
            if (IsAttached(pending.First) && IsAttached(pending.Second))
            {
                Deliver(pending, hook, toFirst: false);
            }
        }

        _pending.Clear();
    }

    private static bool IsAttached(Collider collider) => !collider.IsDestroyed && collider.Body is not null;

    /// <summary>
    /// Beginnings come first, then the lower first id, then the lower second id: begin (2,5), begin
    /// (2,7), end (1,3).
    /// </summary>
    private static readonly Comparison<Pending> InStepOrder = static (a, b) =>
    {
        if (a.Began != b.Began)
        {
            return a.Began ? -1 : 1;
        }

        var first = a.First.Id.CompareTo(b.First.Id);
        return first != 0 ? first : a.Second.Id.CompareTo(b.Second.Id);
    };

    private void Deliver(in Pending pending, PhysicsHooks.Hook hook, bool toFirst)
    {
        var self = toFirst ? pending.First : pending.Second;
        var other = toFirst ? pending.Second : pending.First;
        if (!PhysicsHooks.Wants(self.GameObject, hook))
        {
            return;
        }

        // The library's normal points from the first body into the second.
        var sign = toFirst ? -1f : 1f;
        // Ends carry no points, so exit handlers get an empty array.
        var contacts = Reuse ? _reusedContacts[pending.Count] : pending.Count == 0 ? [] : new ContactPoint[pending.Count];
        for (var i = 0; i < pending.Count; i++)
        {
            contacts[i] = new ContactPoint(pending.Points[i], pending.Normals[i] * sign, self, other);
        }

        // Velocity of the receiver minus that of the other: at 3 and -1 along an axis, the first
        // is told 4 and the second -4.
        var relative = toFirst ? pending.FirstVelocity - pending.SecondVelocity : pending.SecondVelocity - pending.FirstVelocity;
        var collision = Reuse ? _reused : new Collision(other, relative, contacts);
        collision.Refill(other, relative, contacts);
        PhysicsHooks.Collision(self.GameObject, hook, collision);
    }

    private void Record(Arbiter arbiter, Collider first, Collider second, bool began)
    {
        ref var data = ref arbiter.Handle.Data;
        var pending = new Pending
        {
            First = first,
            Second = second,
            Began = began,
            FirstVelocity = arbiter.Body1.Velocity,
            SecondVelocity = arbiter.Body2.Velocity,
        };

        if (began)
        {
            // Contact offsets are relative to the first body's position; adding it gives world
            // points.
            Vector3 origin = arbiter.Body1.Position;
            AddContact(ref pending, data.UsageMask & ContactData.MaskContact0, origin, data.Contact0);
            AddContact(ref pending, data.UsageMask & ContactData.MaskContact1, origin, data.Contact1);
            AddContact(ref pending, data.UsageMask & ContactData.MaskContact2, origin, data.Contact2);
            AddContact(ref pending, data.UsageMask & ContactData.MaskContact3, origin, data.Contact3);
        }

        _pending.Add(pending);
    }

    /// <summary>
    /// Packs used slots together: with slots 0 and 2 in use, they land at indices 0 and 1 and Count
    /// ends at 2.
    /// </summary>
    private static void AddContact(ref Pending pending, uint used, Vector3 origin, in ContactData.Contact contact)
    {
        if (used == 0)
        {
            return;
        }

        pending.Points[pending.Count] = origin + (Vector3)contact.RelativePosition1;
        pending.Normals[pending.Count] = contact.Normal;
        pending.Count++;
    }

    /// <summary>
    /// Stores the vectors inside the record, without a heap array. The length must cover the four
    /// AddContact calls in Record.
    /// </summary>
    [InlineArray(4)]
    private struct Four
    {
        private Vector3 _element;
    }

    private struct Pending
    {
        public Collider First;
        public Collider Second;
        public bool Began;
        public Vector3 FirstVelocity;
        public Vector3 SecondVelocity;
        public int Count;
        public Four Points;
        public Four Normals;
    }
}
