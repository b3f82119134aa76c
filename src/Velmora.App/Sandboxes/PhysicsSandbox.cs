/*
 * Sets up several independent physics trials in one scene and later reports how each of them
 * turned out. Build creates the objects, keeps the bodies and the joint that are worth measuring,
 * and ends by wiring a Director component to them. From then on the Director does the work on
 * fixed steps: it samples the step time, drops the balls and applies the one blast. AddResults
 * changes nothing in the scene; it reads the state at the moment of the call, with fallback values
 * for the time before Build.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// Physics on its own: a ground, a stack of boxes, a two-body arm whose drive holds it level against
/// gravity, a hanging chain with one weak joint, a trigger zone that counts falling balls, and an
/// explosion under the stack at second 3.
/// </summary>
public sealed class PhysicsSandbox : ISandbox
{
    private const float ArmTargetDegrees = 90f;
    private const float ExplosionTime = 3f;

    private readonly List<Rigidbody> _boxes = new();
    private readonly List<Rigidbody> _links = new();
    private Rigidbody? _forearm;
    private ConfigurableJoint? _weakJoint;
    private Director? _director;
    private PhysicsWorld? _world;

    public string Name => "physics";

    public void Build(SandboxContext context)
    {
        _world = PhysicsWorld.For(context.Scene);

        SandboxStage.Sun(new Vector3(45f, 20f, 0f));
        SandboxStage.Ground("Ground", 60f, 30, new Color(0.45f, 0.62f, 0.38f));
        SandboxStage.MainCamera(55f, new Vector3(0f, 7f, -15f), new Vector3(0f, 2f, 0f));

        BuildStack();
        BuildArm();
        BuildChain();
        var zone = BuildZone();

        _director = new GameObject("Director").AddComponent<Director>();
        _director.Zone = zone;
        // The Director gets the same list instances the sandbox counts from, not copies, so a body
        // added to either list later would also be hit by the blast.
        _director.Stack = _boxes;
        _director.Links = _links;
        _director.World = _world;
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        result["total_boxes"] = _boxes.Count;
        // Asleep or slower than 0.05 counts as resting. Only linear speed is tested, so a box
        // turning on the spot passes too.
        result["resting_boxes"] = _boxes.Count(b => b.IsSleeping || b.Velocity.Length() < 0.05f);
        // Absolute distance from the target angle: an arm at 88.5 degrees gives 1.5.
        result["drive_error_deg"] = _forearm is null ? null : Math.Round(Math.Abs(ArmAngle(_forearm) - ArmTargetDegrees), 3);
        // A null joint reports true here, while the other figures fall back to null, zero or
        // false.
        result["joint_broken"] = _weakJoint is null || _weakJoint.IsBroken;
        result["trigger_enters"] = _director?.Zone?.Enters ?? 0;
        result["trigger_exits"] = _director?.Zone?.Exits ?? 0;
        result["steps"] = _world?.StepCount ?? 0;
        result["step_ms_median"] = _director is null ? null : Math.Round(_director.MedianStepMilliseconds(), 4);
        result["exploded"] = _director?.Exploded ?? false;
    }

    /// <summary>Degrees the forearm has turned up from hanging straight down.</summary>
    private static float ArmAngle(Rigidbody forearm)
    {
        // Turns the down vector with the body and measures it in the XY plane. Hanging gives (0,
        // -1), so Atan2(0, 1) is 0 degrees; pointing along +X gives (1, 0), so Atan2(1, 0) is 90.
        var down = Vector3.Transform(-Vector3.UnitY, forearm.Rotation);
        return MathF.Atan2(down.X, -down.Y) * MathX.Rad2Deg;
    }

    private void BuildStack()
    {
        for (var level = 0; level < 4; level++)
        {
            for (var column = 0; column < 3; column++)
            {
                var box = new GameObject($"Box {level}.{column}");
                // Columns sit at x -1.02, 0 and 1.02, which leaves a 0.02 gap between boxes one
                // unit wide. Levels are centred at 0.5, 1.5, 2.5 and 3.5, so each rests on the one
                // below.
                box.Transform.Position = new Vector3(column * 1.02f - 1.02f, 0.5f + level * 1.0f, 0f);
                box.AddComponent<BoxCollider>();
                SandboxStage.Show(box, new Color(0.85f, 0.55f + 0.1f * level, 0.25f));
                _boxes.Add(box.AddComponent<Rigidbody>());
            }
        }
    }

    private void BuildArm()
    {
        var upper = new GameObject("Upper arm");
        upper.Transform.Position = new Vector3(-8f, 3f, 0f);
        upper.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
        SandboxStage.Show(upper, new Color(0.5f, 0.5f, 0.55f));
        // Kinematic, so the arm's weight and the drive's reaction cannot move the part it hangs
        // from.
        upper.AddComponent<Rigidbody>().IsKinematic = true;

        var forearm = new GameObject("Forearm");
        forearm.Transform.Position = new Vector3(-8f, 2f, 0f);
        forearm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        SandboxStage.Show(forearm, new Color(0.3f, 0.5f, 0.9f));
        _forearm = forearm.AddComponent<Rigidbody>();
        _forearm.Mass = 2f;
        var elbow = forearm.AddComponent<ConfigurableJoint>();
        elbow.ConnectedBody = upper.GetComponent<Rigidbody>();
        // The forearm's centre is at y 2, so this anchor lies at 2.5, exactly the lower end of the
        // upper arm (centre 3, height 1). Moving or resizing either part means adjusting the
        // anchor.
        elbow.Anchor = new Vector3(0f, 0.5f, 0f);
        elbow.Axis = Vector3.UnitZ;
        elbow.XMotion = elbow.YMotion = elbow.ZMotion = ConfigurableJointMotion.Locked;
        elbow.AngularYMotion = elbow.AngularZMotion = ConfigurableJointMotion.Locked;
        elbow.AngularXDrive = elbow.AngularYZDrive = new JointDrive(2000f, 40f, float.MaxValue);
        // Joint space takes its X from Axis, here world Z, so a turn about X is the swing ArmAngle
        // measures. The minus sign belongs with the positive target that AddResults compares
        // against; change both together.
        elbow.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -ArmTargetDegrees * MathX.Deg2Rad);
    }

    private void BuildChain()
    {
        // The first link has no body to connect to; each later one is joined to the link built
        // just before it, so the build order is the chain order.
        Rigidbody? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var link = new GameObject($"Link {i}");
            link.Transform.Position = new Vector3(3f, 6f - 0.5f * i, 0f);
            link.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.45f, 0.15f);
            SandboxStage.Show(link, i == 2 ? new Color(0.9f, 0.25f, 0.2f) : new Color(0.75f, 0.75f, 0.8f));
            var body = link.AddComponent<Rigidbody>();
            var joint = link.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = previous;
            // Puts the joint midway between two links: link 1 is centred at 5.5, its anchor at
            // 5.75, and link 0 ends at 5.775. The 0.45 tall boxes leave a gap of 0.05.
            joint.Anchor = new Vector3(0f, 0.25f, 0f);
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            if (i == 2)
            {
                // Holds the four links below (about 40 N) at rest, not the blast.
                joint.BreakForce = 120f;
                _weakJoint = joint;
            }

            _links.Add(body);
            previous = body;
        }
    }

    private TriggerCounter BuildZone()
    {
        var zone = new GameObject("Trigger zone");
        zone.Transform.Position = new Vector3(8f, 3f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        box.IsTrigger = true;

        // A plate marks the zone's floor; the zone itself stays see-through so the balls show.
        var plate = new GameObject("Zone floor", zone.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // Mesh only, without a collider, so the balls fall through the plate. Its centre is at
        // world y 2.5, the bottom of the trigger box.
        plate.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(new Vector3(3f, 0.04f, 3f), "Zone floor");
        plate.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Zone floor") { Color = new Color(0.2f, 0.8f, 0.85f) };
        return zone.AddComponent<TriggerCounter>();
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters { get; private set; }
        public int Exits { get; private set; }

        /// <summary>
        /// Counts callbacks, not distinct balls: a collider that leaves and comes back is counted
        /// again.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Drops a ball into the zone every half second, sets off the blast and times the steps.</summary>
    private sealed class Director : Component
    {
        private readonly TimeHistogram _stepMilliseconds = new();
        private int _balls;

        public TriggerCounter? Zone { get; set; }
        public List<Rigidbody> Stack { get; set; } = new();
        public List<Rigidbody> Links { get; set; } = new();
        public PhysicsWorld? World { get; set; }
        public bool Exploded { get; private set; }

        public double MedianStepMilliseconds() => _stepMilliseconds.Median();

        protected override void FixedUpdate()
        {
            // Before the first step there is no duration to sample, and a meaningless value would
            // distort the median.
            if (World is { StepCount: > 0 })
            {
                _stepMilliseconds.Add(World.LastStepMilliseconds);
            }

            var time = Time.FixedTime;
            // Balls 0 to 4 fall due at 0, 0.5, 1, 1.5 and 2 seconds. One call drops at most one
            // ball, so late ones follow on the next steps.
            if (_balls < 5 && time >= _balls * 0.5f)
            {
                var ball = new GameObject($"Ball {_balls}");
                // Spreads the balls over x 7.2 to 8.8, inside the zone's 6.5 to 9.5.
                ball.Transform.Position = new Vector3(8f + (_balls - 2) * 0.4f, 6f, 0f);
                ball.AddComponent<SphereCollider>().Radius = 0.2f;
                SandboxStage.Show(ball, new Color(0.95f, 0.85f, 0.2f));
                ball.AddComponent<Rigidbody>();
                _balls++;
            }

            // Fixed time may not land exactly on the mark, hence the >= test; the flag keeps the
            // blast to a single step.
            if (!Exploded && time >= ExplosionTime)
            {
                Exploded = true;
                var origin = new Vector3(0f, 0f, 1.5f);
                foreach (var body in Stack)
                {
                    body.AddExplosionForce(6f, origin, 8f, 1f, ForceMode.Impulse);
                }

                foreach (var link in Links)
                {
                    // The chain gets its own centre, level with the lowest link (y 3.5) and one
                    // unit to the side. Balls and forearm are in neither list and receive no
                    // impulse.
                    link.AddExplosionForce(40f, new Vector3(3f, 3.5f, 1f), 8f, 0f, ForceMode.Impulse);
                }
            }
        }
    }
}
