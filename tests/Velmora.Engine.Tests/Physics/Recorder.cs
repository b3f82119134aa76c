/*
 * Keeps a log of physics callbacks for tests to query after stepping. Added to the object under
 * test, it turns collision and trigger callbacks into entries of kind, other object's name and
 * fixed step, while joint breaks go to a list of their own without a step.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

/// <summary>Writes down every physics notification its object hears, with the step it came in.</summary>
internal sealed class Recorder : Component
{
    public List<(string Kind, string Other, long Step)> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();

    /// <summary>The first contact's normal of each collision that began, read during the call.</summary>
    public List<System.Numerics.Vector3> FirstNormals { get; } = new();
    public List<float> JointBreaks { get; } = new();

    /// <summary>
    /// Kinds match by exact text, so a misspelt kind counts 0 and would let a test for absence
    /// pass.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    private long Step => GameObject.Scene.Clock.FixedStepCount;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add(("collision enter", collision.GameObject.Name, Step));
        Collisions.Add(collision);
        // Adds a zero vector when there is no contact, so index i here and in Collisions means the
        // same collision.
        FirstNormals.Add(collision.ContactCount > 0 ? collision.GetContact(0).Normal : default);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add(("collision exit", collision.GameObject.Name, Step));

    protected internal override void OnTriggerEnter(Collider other) => Events.Add(("trigger enter", other.GameObject.Name, Step));

    protected internal override void OnTriggerStay(Collider other) => Events.Add(("trigger stay", other.GameObject.Name, Step));

    protected internal override void OnTriggerExit(Collider other) => Events.Add(("trigger exit", other.GameObject.Name, Step));

    protected internal override void OnJointBreak(float breakForce) => JointBreaks.Add(breakForce);
}
