/*
 * Builds the chosen scenario twice, once as GameObjects in a headless scene and once as bodies in
 * a bare Jitter2 World, and times a step of each. Setup fills both worlds from the same position
 * helpers and runs them before timing starts. Engine moves its anchors by position and leaves the
 * rest to the scene's components, while Raw sets the velocities of anchors and chunks itself
 * before stepping. Both take their time from the shared _step counter. With Boxes the anchor and
 * chunk lists stay empty, so the loops over them do nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Velmora.Engine;

namespace Velmora.Bench.Physics;

/// <summary>
/// One physics step of the engine against the library stepping the same bodies by hand. Ragdolls: three
/// driven chains of 15 bodies swung by a moving anchor, carrying 1500 kinematic trigger chunks that follow
/// their bones. Boxes: 1500 dynamic boxes falling onto a ground and piling up. Sleep is off in both so
/// every step does the same work.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*PhysicsStep*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[AsTheAppRuns]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private const int Chains = 3;
    private const int BonesPerChain = 15;
    /// <summary>
    /// 45 bones times 34 would be 1530, so the build loops also stop at 1500 in all: the last bone
    /// starts at 44 * 34 = 1496 and gets only 4 chunks.
    /// </summary>
    private const int ChunksPerBone = 34;
    private const int FallingBoxes = 1500;

    private HeadlessHost? _host;
    private PhysicsWorld? _engine;
    private readonly List<Velmora.Engine.Transform> _anchors = new();
    private World? _raw;
    private readonly List<RigidBody> _rawAnchors = new();
    /// <summary>
    /// Offset is in the bone's own frame, so it has to be turned by the bone's orientation before
    /// it is added to the bone's position.
    /// </summary>
    private readonly List<(RigidBody Chunk, RigidBody Bone, JVector Offset)> _rawChunks = new();
    private int _step;

    [Params("Ragdolls", "Boxes")]
    public string Scenario { get; set; } = "Ragdolls";

    /// <summary>Worker threads (the game's default) or one thread, which other load on the machine disturbs less.</summary>
    [Params(true, false)]
    public bool MultiThreaded { get; set; } = true;

    /// <summary>The library's repeatable solve order (the engine's default) or its faster regular one.</summary>
    [Params(SolveMode.Deterministic, SolveMode.Regular)]
    public SolveMode Solve { get; set; } = SolveMode.Deterministic;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        _host = new HeadlessHost(seed: 1) { FrameTime = Dt };
        _engine = PhysicsWorld.For(_host.Scene);
        _engine.World.AllowDeactivation = false;
        _engine.MultiThreaded = MultiThreaded;
        _engine.Deterministic = Solve == SolveMode.Deterministic;
        _raw = new World { SubstepCount = PhysicsWorld.SubstepCount, AllowDeactivation = false, SolveMode = Solve };
        _raw.DynamicTree.Filter = RawWorldRules.PairFilter;
        if (Scenario == "Ragdolls")
        {
            BuildEngineChains();
            BuildRawChains();
        }
        else
        {
            BuildEngineBoxes();
            BuildRawBoxes();
        }

        // 100 steps of 0.02 s give the bodies 2 simulated seconds of motion before timing. Raw
        // goes first because Engine advances _step at its end; this way both work on the same
        // step, Raw from its start time and Engine towards its end time.
        for (var i = 0; i < 100; i++)
        {
            Raw();
            Engine();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _raw?.Dispose();
    }

    /// <summary>
    /// PairedRatios looks up this method and Engine by name and binds both to an Action, so they
    /// must stay public, without parameters and returning nothing.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Raw()
    {
        var t = _step * Dt;
        for (var i = 0; i < _rawAnchors.Count; i++)
        {
            _rawAnchors[i].Velocity = AnchorVelocity(i, t);
        }

        foreach (var (chunk, bone, offset) in _rawChunks)
        {
            var target = bone.Position + JVector.Transform(offset, bone.Orientation);
            // Dividing the remaining distance by Dt gives the velocity that covers it in exactly
            // one step. The target is read before the step, so a chunk arrives where its bone
            // stood when the step began.
            chunk.Velocity = (target - chunk.Position) * (1f / Dt);
            chunk.AngularVelocity = bone.AngularVelocity;
        }

        _raw!.Step(Dt, MultiThreaded);
    }

    [Benchmark]
    public void Engine()
    {
        // The anchor is given the position it should have when this step ends, hence the + 1.
        var t = (_step + 1) * Dt;
        for (var i = 0; i < _anchors.Count; i++)
        {
            _anchors[i].Position = AnchorPosition(i, t);
        }

        // Steps the physics world directly instead of running a host frame, so the rest of the
        // frame loop stays out of the figure.
        _engine!.FixedStep(Dt);
        _step++;
    }

    /// <summary>
    /// A circle of radius 1 at 3 radians per second, 8 m up, with the chains' centres 4 m apart.
    /// </summary>
    private static Vector3 AnchorPosition(int chain, float t) =>
        new(chain * 4f + MathF.Cos(3f * t), 8f, MathF.Sin(3f * t));

    /// <summary>
    /// The time derivative of AnchorPosition; change the two together, or the raw anchors will
    /// swing differently from the engine's.
    /// </summary>
    private static JVector AnchorVelocity(int chain, float t) =>
        new(-3f * MathF.Sin(3f * t), 0f, 3f * MathF.Cos(3f * t));

    /// <summary>
    /// Bones hang straight down at 0.45 m spacing from the anchor's place at time 0: bone 0 is at y
    /// = 7.55 and bone 14 at y = 1.25.
    /// </summary>
    private static Vector3 BonePosition(int chain, int bone) => AnchorPosition(chain, 0f) - new Vector3(0f, 0.45f * (bone + 1), 0f);

    /// <summary>
    /// Fills a grid 3 wide, 4 high and 3 deep, centred on the bone, using integer division. Index
    /// 16 gives column 1, row 1, layer 1, so (0, -0.035, 0). The 0.07 pitch leaves 0.01 between the
    /// 0.06 chunks.
    /// </summary>
    private static Vector3 ChunkOffset(int index) =>
        new((index % 3 - 1) * 0.07f, (index / 3 % 4 - 1.5f) * 0.07f, (index / 12 - 1) * 0.07f);

    /// <summary>
    /// Layers of 15 by 15 boxes at 1.1 m pitch; the integer divisions must come before the
    /// multiplication. Index 1499 is column 14, row 9, layer 6, so (7.4, 7.6, 1.9). 1500 boxes make
    /// six full layers and 150 in a seventh.
    /// </summary>
    private static Vector3 BoxPosition(int index) => new(index % 15 * 1.1f - 8f, 1f + index / 225 * 1.1f, index / 15 % 15 * 1.1f - 8f);

    private void BuildEngineChains()
    {
        for (var c = 0; c < Chains; c++)
        {
            var anchor = new GameObject("Anchor");
            anchor.Transform.Position = AnchorPosition(c, 0f);
            anchor.AddComponent<SphereCollider>().Radius = 0.1f;
            var anchorBody = anchor.AddComponent<Velmora.Engine.Rigidbody>();
            anchorBody.IsKinematic = true;
            anchorBody.CollisionGroup = c + 1;
            _anchors.Add(anchor.Transform);
            var previous = anchorBody;
            for (var b = 0; b < BonesPerChain; b++)
            {
                var bone = new GameObject("Bone");
                bone.Transform.Position = BonePosition(c, b);
                bone.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.4f, 0.2f);
                var body = bone.AddComponent<Velmora.Engine.Rigidbody>();
                body.CollisionGroup = c + 1;
                var joint = bone.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                // Half the 0.45 bone spacing, which puts the joint midway between this bone and
                // the body above it.
                joint.Anchor = new Vector3(0f, 0.225f, 0f);
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.AngularXDrive = joint.AngularYZDrive = new Velmora.Engine.JointDrive(200f, 5f, float.MaxValue);
                for (var k = 0; k < ChunksPerBone && (c * BonesPerChain + b) * ChunksPerBone + k < 1500; k++)
                {
                    // Being a child of the bone gives the chunk its place relative to it; the raw
                    // side has no hierarchy and keeps the offset in _rawChunks.
                    var chunk = new GameObject("Chunk", bone.Transform);
                    chunk.Transform.LocalPosition = ChunkOffset(k);
                    var box = chunk.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.06f);
                    box.IsTrigger = true;
                    var chunkBody = chunk.AddComponent<Velmora.Engine.Rigidbody>();
                    chunkBody.IsKinematic = true;
                    chunkBody.UseGravity = false;
                    chunkBody.CollisionGroup = c + 1;
                }

                previous = body;
            }
        }
    }

    private void BuildRawChains()
    {
        var raw = _raw!;
        for (var c = 0; c < Chains; c++)
        {
            var anchor = raw.CreateRigidBody();
            anchor.AddShape(new SphereShape(0.1f));
            anchor.Position = AnchorPosition(c, 0f);
            anchor.MotionType = MotionType.Kinematic;
            // Tag carries the same number as CollisionGroup on the engine side, one for each chain
            // and starting at 1.
            anchor.Tag = c + 1;
            _rawAnchors.Add(anchor);
            var previous = anchor;
            for (var b = 0; b < BonesPerChain; b++)
            {
                var bone = raw.CreateRigidBody();
                bone.AddShape(new BoxShape(0.2f, 0.4f, 0.2f));
                bone.Position = BonePosition(c, b);
                // Has to follow AddShape, which by default recomputes the mass from the shape: at
                // unit density this box would weigh only 0.2 * 0.4 * 0.2 = 0.016.
                bone.SetMassInertia(1f);
                bone.Tag = c + 1;
                var socket = raw.CreateConstraint<BallSocket>(previous, bone);
                // Takes a world-space point and ties it to both bodies where they stand now, so
                // the bone must be positioned first.
                socket.Initialize(bone.Position + new JVector(0f, 0.225f, 0f));
                var servo = raw.CreateConstraint<AngularServo>(previous, bone);
                servo.Initialize();
                // Spring and damper repeat the engine joints' drive of 200 and 5, and h is the
                // length of one substep; a change to the drive has to be made in both builders.
                const float k = 200f, damper = 5f, h = Dt / PhysicsWorld.SubstepCount;
                servo.Softness = 1f / (k * h + damper);
                servo.Bias = 2f * k * Dt / (k * h + damper);
                servo.MaximumTorque = float.PositiveInfinity;
                for (var i = 0; i < ChunksPerBone && (c * BonesPerChain + b) * ChunksPerBone + i < 1500; i++)
                {
                    var chunk = raw.CreateRigidBody();
                    chunk.AddShape(new BoxShape(0.06f));
                    chunk.Position = bone.Position + (JVector)ChunkOffset(i);
                    chunk.MotionType = MotionType.Kinematic;
                    chunk.Tag = c + 1;
                    _rawChunks.Add((chunk, bone, ChunkOffset(i)));
                }

                previous = bone;
            }
        }

        // Set only for the chains; the Boxes world has no kinematic bodies and keeps the library's
        // default filter.
        raw.NarrowPhaseFilter = new RawWorldRules.DiscardKinematicContacts();
    }

    private void BuildEngineBoxes()
    {
        var ground = new GameObject("Ground");
        // A 1 m thick slab centred at -0.5 has its top at y = 0, so the lowest boxes, centred at y
        // = 1, start half a metre above it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (var i = 0; i < FallingBoxes; i++)
        {
            var box = new GameObject("Box");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Velmora.Engine.Rigidbody>();
        }
    }

    private void BuildRawBoxes()
    {
        var raw = _raw!;
        var ground = raw.CreateRigidBody();
        ground.AddShape(new BoxShape(60f, 1f, 60f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        // The library's own default friction is 0.2; piles of boxes with less friction spread and rest
        // on fewer contacts, which is another fight, not the same bodies.
        ground.Friction = PhysicsMaterial.Default.Friction;
        for (var i = 0; i < FallingBoxes; i++)
        {
            var box = raw.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            box.Position = BoxPosition(i);
            box.SetMassInertia(1f);
            box.Friction = PhysicsMaterial.Default.Friction;
        }
    }
}
