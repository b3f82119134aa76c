using System.Numerics;
using ActiveRagdoll;
using BenchmarkDotNet.Attributes;
using Game;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using MeshVoxelization;
using Utilities;
using Velmora.Bench.Physics;
using Velmora.Engine;

namespace Velmora.Bench.Combat;

/// <summary>
/// One physics step of five whole fighters (19 driven bones, 466 to 700 chunks and a sword or two
/// each) through the engine: animators with IK, ragdoll joints, characters, physics and contact
/// relays — against the library stepping the same bodies by hand (bone boxes, ball sockets and servos,
/// standing chunks as sensor shapes on their bones, each its own broad-phase proxy, where the engine
/// puts a bone's chunks in the broad phase as one box). Idle: standing apart. Fighting: pushed into one pile, attacking, swords
/// swinging through each other's chunks (hits are reported but deal no damage, so every step does the
/// same work). Sleep is off in both.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[AsTheAppRuns]
[MedianColumn]
public class FighterStepBenchmark
{
    private const float Dt = 0.02f;
    private static readonly string[] Kinds = { "Player", "EnemyGrunt", "EnemySlim", "EnemyBrute", "Player" };

    private HeadlessHost? _host;
    private readonly List<Character> _fighters = new();
    private World? _raw;
    private readonly List<RawFighter> _rawFighters = new();

    [Params("Idle", "Fighting")]
    public string Scenario { get; set; } = "Idle";

    /// <summary>The library's repeatable solve order (the engine's default) or its faster regular one.</summary>
    [Params(SolveMode.Deterministic, SolveMode.Regular)]
    public SolveMode Solve { get; set; } = SolveMode.Deterministic;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        ServiceLocator.Clear();
        _host = new HeadlessHost(seed: 1) { FrameTime = Dt };
        var engine = PhysicsWorld.For(_host.Scene);
        engine.World.AllowDeactivation = false;
        engine.Deterministic = Solve == SolveMode.Deterministic;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
        for (var i = 0; i < Kinds.Length; i++)
        {
            var root = FighterTemplates.Load(Kinds[i])!.Instantiate(Spawn(i), Quaternion.Identity);
            var character = root.GetComponentInChildren<Character>()!;
            character.Initialize();
            _fighters.Add(character);
        }

        _host.Scene.AddFixedStepSystem(new FighterPileDriver(_fighters, Scenario == "Fighting"));
        _raw = new World { SubstepCount = PhysicsWorld.SubstepCount, AllowDeactivation = false, SolverIterations = engine.SolverIterations, SolveMode = Solve };
        _raw.DynamicTree.Filter = RawWorldRules.PairFilter;
        _raw.NarrowPhaseFilter = new RawWorldRules.DiscardKinematicContacts();
        var rawGround = _raw.CreateRigidBody();
        rawGround.AddShape(new BoxShape(80f, 1f, 80f));
        rawGround.Position = new JVector(0f, -0.5f, 0f);
        rawGround.MotionType = MotionType.Static;
        rawGround.Friction = PhysicsMaterial.Default.Friction;
        for (var i = 0; i < _fighters.Count; i++)
        {
            _rawFighters.Add(new RawFighter(_raw, _fighters[i], i + 1));
        }

        for (var i = 0; i < 100; i++)
        {
            Engine();
            Raw();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _raw?.Dispose();
        ServiceLocator.Clear();
    }

    [Benchmark(Baseline = true)]
    public void Raw()
    {
        var centre = RawCentre();
        foreach (var fighter in _rawFighters)
        {
            fighter.BeforeStep(Scenario == "Fighting" ? centre : null);
        }

        _raw!.Step(Dt, true);
    }

    [Benchmark]
    public void Engine() => _host!.RunFrame();

    private Vector3 Spawn(int i) =>
        Scenario == "Idle"
            ? new Vector3((i - 2) * 4f, 0f, 0f)
            : new Vector3(MathF.Cos(i * 2f * MathF.PI / Kinds.Length), 0f, MathF.Sin(i * 2f * MathF.PI / Kinds.Length)) * 1.3f;

    private Vector3 RawCentre()
    {
        var sum = JVector.Zero;
        foreach (var fighter in _rawFighters)
        {
            sum += fighter.Spine.Position;
        }

        return sum * (1f / _rawFighters.Count);
    }

    /// <summary>The library's copy of one fighter: the same bone boxes, sockets and servos, standing chunks as sensors on their bones.</summary>
    private sealed class RawFighter
    {
        private readonly RigidBody _chest;

        public RawFighter(World world, Character character, int group)
        {
            var joints = character.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints;
            var bodies = new Dictionary<ActiveRagdollJoint, RigidBody>();
            foreach (var joint in joints)
            {
                var body = world.CreateRigidBody();
                var carried = joint.GetComponentsInChildren<BoxCollider>().Where(c => c.AttachedRigidbody == joint.Rigidbody).ToList();
                foreach (var collider in carried.Where(c => !c.IsTrigger))
                {
                    var (box, offset) = Placed(joint, collider);
                    body.AddShape(new TransformedShape(box, offset), MassInertiaUpdateMode.Preserve);
                }

                body.Position = joint.Transform.Position;
                body.SetMassInertia(joint.Rigidbody!.Mass);
                foreach (var collider in carried.Where(c => c.IsTrigger))
                {
                    var (box, offset) = Placed(joint, collider);
                    body.AddShape(new RawWorldRules.SensorShape(box, offset), MassInertiaUpdateMode.Preserve);
                }

                // The library's default friction is 0.2; feet that slip are another fight.
                body.Friction = carried.FirstOrDefault(c => !c.IsTrigger)?.Material.Friction ?? PhysicsMaterial.Default.Friction;
                body.Damping = (1f - MathF.Exp(-joint.Rigidbody.Drag * Dt), 0f);
                body.Tag = group;
                bodies[joint] = body;
                var connected = joint.ConfigurableJoint!.ConnectedBody;
                var parent = connected is null ? world.NullBody : bodies[joints.First(j => j.Rigidbody == connected)];
                if (connected is not null)
                {
                    var socket = world.CreateConstraint<BallSocket>(parent, body);
                    socket.Initialize(body.Position);
                }

                var servo = world.CreateConstraint<AngularServo>(parent, body);
                servo.Initialize();
                var drive = joint.ConfigurableJoint.AngularXDrive;
                var h = Dt / PhysicsWorld.SubstepCount;
                servo.Softness = 1f / (drive.PositionSpring * h + drive.PositionDamper);
                servo.Bias = drive.PositionSpring * h / (drive.PositionSpring * h + drive.PositionDamper);
                servo.MaximumTorque = float.PositiveInfinity;
            }

            Spine = bodies[joints.Single(j => j.Name == nameof(HumanBodyBones.Spine))];
            _chest = bodies[joints.Single(j => j.Name == nameof(HumanBodyBones.Chest))];
        }

        public RigidBody Spine { get; }

        // The collider's box, and where it sits in its bone's frame.
        private static (BoxShape Box, JVector Offset) Placed(ActiveRagdollJoint joint, BoxCollider collider)
        {
            var size = collider.Size * collider.Transform.LossyScale;
            return (new BoxShape(size.X, size.Y, size.Z), joint.Transform.InverseTransformPoint(collider.Transform.TransformPoint(collider.Center)));
        }

        public void BeforeStep(JVector? pushTowards)
        {
            if (pushTowards is { } centre)
            {
                var towards = centre - Spine.Position;
                towards.Y = 0f;
                var push = towards.LengthSquared() > 1e-10f ? JVector.Normalize(towards) * 1000f : JVector.Zero;
                Spine.AddForce(push);
                _chest.AddForce(push * 0.5f);
            }
        }
    }
}
