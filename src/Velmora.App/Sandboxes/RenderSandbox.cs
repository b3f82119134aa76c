/*
 * Fills a scene with many kinds of drawn objects and keeps them changing on game time.
 * RenderDemo.Build creates everything in one go; Update then moves the bones and the trail, fires
 * events whose due times are kept in fields, and lets the pointer drag a marker. Chunks are child
 * transforms of their bone, and that parenting carries them along and decides which ones count as
 * standing. Building and later events draw from the same scene random source, so an added or
 * removed draw shifts the results of those after it. The camera rig is built last because its
 * target group is made from the finished bone list.
 */
using System.Numerics;
using Tavrik;
using Utilities;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// Everything the window draws at once: ground, a sun, 2000 voxel-shaded chunks riding 20 moving
/// bones (one batch per bone) with varied damage, a particle burst every second, a trail, the polygon
/// sea and a capsule. The camera rig orbits the bones' target group and shakes every 3 s; a marker
/// follows the mouse drag.
/// </summary>
public sealed class RenderSandbox : ISandbox
{
    public const int BoneCount = 20;
    /// <summary>
    /// Fills the 5 by 5 by 4 grid laid out in BuildChunks. Another value changes the number of
    /// layers, and the test for the top layer there (y == 3) would have to follow.
    /// </summary>
    public const int ChunksPerBone = 100;

    private RenderDemo? _demo;

    public string Name => "render";

    public void Build(SandboxContext context)
    {
        _demo = new GameObject("RenderDemo").AddComponent<RenderDemo>();
        _demo.Build();
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        // Without a built demo the keys are left out altogether, not written as zero.
        if (_demo is null)
        {
            return;
        }

        result["chunks"] = BoneCount * ChunksPerBone;
        result["standing_chunks"] = _demo.StandingChunks;
        // A running total that still includes chunks already destroyed, so standing and loose
        // chunks together make up the 2000 built.
        result["loose_chunks"] = _demo.LooseChunks;
        result["bones"] = BoneCount;
        result["input_presses"] = _demo.Presses;
        result["drag_last"] = new[] { _demo.LastDrag.X, _demo.LastDrag.Y };
    }

    /// <summary>Builds the scene and runs its clockwork: bones moving, damage, breaks, bursts, shakes, the marker.</summary>
    public sealed class RenderDemo : Component
    {
        private readonly List<Transform> _bones = new();
        private readonly List<RenderBatchGroup> _groups = new();
        private readonly InputController _input = new();
        /// <summary>
        /// Scratch block that SetChunk refills for whichever renderer it is handling; its contents
        /// mean nothing between calls.
        /// </summary>
        private readonly MaterialPropertyBlock _block = new();
        private ParticleSystem? _sparks;
        private Transform? _trail;
        private Transform? _marker;
        private CameraImpulseSource? _impulse;
        private PolygonSeaController? _sea;
        private Material? _voxelMaterial;
        /// <summary>
        /// Due times in seconds of game time. This one starts at zero, so the first burst comes
        /// with the first Update.
        /// </summary>
        private float _nextBurst;
        private float _nextShake = 3f;
        private float _nextDamage = 0.5f;
        private float _nextBreak = 2f;
        private float _nextSeaColour = 4f;
        private int _seaColour;

        public int Presses { get; private set; }
        public Vector3 LastDrag { get; private set; }
        public int LooseChunks { get; private set; }
        /// <summary>
        /// Counted from the hierarchy on each read, so it drops as soon as BreakSomeChunk detaches
        /// a chunk.
        /// </summary>
        public int StandingChunks => _bones.Sum(b => b.ChildCount);

        public void Build()
        {
            var light = new GameObject("Sun").AddComponent<Light>();
            light.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
            light.Color = new Color(1f, 0.96f, 0.88f);
            RenderRegistry.Of(GameObject.Scene).AmbientLight = new Color(0.34f, 0.38f, 0.48f);

            BuildGround();
            BuildSea();
            BuildChunks();
            BuildCapsule();
            BuildEffects();
            BuildRig();
        }

        protected override void Update()
        {
            var time = Time.GameTime;
            MoveBones(time);
            if (_trail is not null)
            {
                // One circle of radius 3.2 takes about 2.9 seconds. The height runs at twice that
                // rate, giving two rises and dips between 1.1 and 2.1 per round.
                _trail.Position = new Vector3(MathF.Cos(time * 2.2f) * 3.2f, 1.6f + MathF.Sin(time * 4.4f) * 0.5f, MathF.Sin(time * 2.2f) * 3.2f);
            }

            if (time >= _nextBurst && _sparks is not null)
            {
                // Due times advance by their interval instead of restarting from now, so slow
                // frames do not make the schedule drift. Each event fires at most once per frame:
                // after a jump from 0.9 to 3.2 seconds, the bursts due at 1, 2 and 3 come on three
                // successive frames.
                _nextBurst += 1f;
                _sparks.Emit(60);
            }

            if (time >= _nextShake)
            {
                _nextShake += 3f;
                _impulse?.GenerateImpulse();
            }

            if (time >= _nextDamage)
            {
                _nextDamage += 0.5f;
                DamageSomeChunk();
            }

            if (time >= _nextBreak)
            {
                _nextBreak += 2f;
                BreakSomeChunk();
            }

            if (time >= _nextSeaColour && _sea is not null)
            {
                _nextSeaColour += 6f;
                _seaColour++;
                // BuildSea already set the even colour, so the first change, with the counter at
                // 1, has to pick the other one to be visible.
                _sea.SetBaseColor(_seaColour % 2 == 0 ? new Color(0.09f, 0.42f, 0.70f) : new Color(0.07f, 0.55f, 0.58f));
            }

            FollowDrag();
        }

        private void BuildGround()
        {
            var ground = PrimitiveMeshes.Grid(34f, 17, "Ground");
            var colors = new Color[ground.VertexCount];
            for (var i = 0; i < colors.Length; i++)
            {
                var p = ground.Vertices[i];
                // Varies brightness between 0.8 and 1.0 over the ground.
                var shade = 0.9f + 0.1f * MathF.Sin(p.X * 1.3f) * MathF.Cos(p.Z * 1.1f);
                // The larger of the two distances makes the sand a square border: (16, 0) is sand,
                // (14, 14) is still grass.
                var sand = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 15f;
                colors[i] = sand ? new Color(0.86f * shade, 0.78f * shade, 0.55f * shade) : new Color(0.42f * shade, 0.66f * shade, 0.32f * shade);
            }

            ground.Colors = colors;
            var go = new GameObject("Ground");
            go.AddComponent<MeshFilter>().SharedMesh = ground;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Ground");
        }

        private void BuildSea()
        {
            var template = new Template("Sea", root =>
            {
                // Slightly below the ground at y 0, so the sea shows only beyond the ground's
                // edge.
                root.Transform.Position = new Vector3(0f, -0.45f, 0f);
                root.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Grid(260f, 70, "PolygonSea");
                var renderer = root.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = new Material(Shader.Sea, "Sea");
                var sea = root.AddComponent<PolygonSeaController>();
                sea._seaRenderer = renderer;
                sea._transitionDuration = 2f;
            });
            // The controller in the scene is the one on the instance, so it is fetched from there
            // and not kept from the set-up callback.
            _sea = template.Instantiate().GetComponent<PolygonSeaController>();
            _sea!.SetBaseColor(new Color(0.09f, 0.42f, 0.70f));
        }

        private void BuildChunks()
        {
            var palette = new Texture2D(4, 4, "Palette");
            Color[] colours =
            {
                new(0.93f, 0.76f, 0.60f), new(0.20f, 0.35f, 0.75f), new(0.85f, 0.85f, 0.88f), new(0.30f, 0.22f, 0.16f),
                new(0.95f, 0.80f, 0.20f), new(0.55f, 0.15f, 0.60f), new(0.15f, 0.60f, 0.45f), new(0.90f, 0.45f, 0.15f),
            };
            for (var i = 0; i < 16; i++)
            {
                // Eight colours fill sixteen texels, so the upper two rows repeat the lower two.
                // The chunks below use only cells 0 to 7.
                palette.SetPixel(i % 4, i / 4, colours[i % colours.Length]);
            }

            palette.Apply();
            _voxelMaterial = new Material(Shader.Voxel, "Voxel") { MainTexture = palette };
            // Two meshes serve all chunks; the differences between chunks go into property blocks,
            // which lets them share one material as well.
            var outer = ChunkMesh(innerTop: false);
            var opened = ChunkMesh(innerTop: true);

            var random = GameObject.Scene.Random;
            for (var b = 0; b < BoneCount; b++)
            {
                var bone = new GameObject($"Bone{b}");
                _bones.Add(bone.Transform);
                for (var i = 0; i < ChunksPerBone; i++)
                {
                    // Splits the index into a grid cell, with x running fastest, then z, then the
                    // layer y. Index 87 gives x 2, z 2, y 3, which is the middle of the top layer.
                    int x = i % 5, y = i / 25, z = i / 5 % 5;
                    var chunk = new GameObject($"Chunk{b}_{i}", bone.Transform);
                    // A pitch of 0.32 for boxes of 0.3 leaves thin seams, and the 0.16 lifts the
                    // lowest layer onto the bone's origin.
                    chunk.Transform.LocalPosition = new Vector3((x - 2f) * 0.32f, y * 0.32f + 0.16f, (z - 2f) * 0.32f);
                    // The random draw happens only for the top layer, because && stops early on
                    // the others. Roughly three in ten top chunks get the opened mesh.
                    chunk.AddComponent<MeshFilter>().SharedMesh = y == 3 && random.Value < 0.3f ? opened : outer;
                    var renderer = chunk.AddComponent<MeshRenderer>();
                    renderer.SharedMaterial = _voxelMaterial;
                    // Gives each layer of a bone one colour: bone 2 uses cells 2, 5, 0 and 3 from
                    // bottom to top.
                    var cell = (b + y * 3) % 8;
                    // About 15 percent of the chunks start damaged, at a rate below 0.6; the rest
                    // start whole at 1.
                    var rate = random.Value < 0.15f ? random.Range(0f, 0.6f) : 1f;
                    // Aims at the middle of a palette texel so that neighbouring colours do not
                    // mix in. Cell 5 is column 1, row 1, giving (0.375, 0.375).
                    SetChunk(renderer, rate, new Vector4((cell % 4 + 0.5f) / 4f, (cell / 4 + 0.5f) / 4f, 0f, 0f));
                }

                _groups.Add(bone.AddComponent<RenderBatchGroup>());
                // Has to come after the inner loop, since the group takes in the children the bone
                // has at this point.
                _groups[^1].AddChildren();
            }

            // Spreads the bones over their ring at once; until this call they all sit at the same
            // place.
            MoveBones(0f);
        }

        private static Mesh ChunkMesh(bool innerTop)
        {
            var mesh = PrimitiveMeshes.Box(new Vector3(0.3f), innerTop ? "ChunkOpened" : "Chunk");
            var uv2 = new Vector2[mesh.VertexCount];
            for (var i = 0; i < uv2.Length; i++)
            {
                // Face order of the box: +X, -X, +Y, ... so vertices 8..11 are the top face.
                var inner = innerTop && i is >= 8 and < 12;
                // Integer division is intended: the four vertices of a face get (0,0), (0,1),
                // (1,1) and (1,0) in turn.
                var corner = new Vector2(i % 4 / 2, (i % 4 + 1) % 4 / 2);
                // Ordinary faces get v from 2 to 3 and the opened top gets 0 to 1, so the two
                // kinds can be told apart by v alone.
                uv2[i] = corner + new Vector2(0f, inner ? 0f : 2f);
            }

            mesh.Uv2 = uv2;
            return mesh;
        }

        private void SetChunk(MeshRenderer renderer, float rate, Vector4? voxelUv = null)
        {
            // Reads the renderer's current values first, so a damage call that passes no voxelUv
            // keeps the colour cell set at build time.
            renderer.GetPropertyBlock(_block);
            _block.SetFloat(RenderBatchGroup.HitPointRateProperty, rate);
            if (voxelUv is { } uv)
            {
                _block.SetVector(RenderBatchGroup.VoxelUvProperty, uv);
            }

            renderer.SetPropertyBlock(_block);
        }

        private void BuildCapsule()
        {
            var template = new Template("Capsule", root =>
            {
                // Half the height set below, which stands the capsule on the ground. The sparks at
                // y 2.9 start just above its top.
                root.Transform.Position = new Vector3(0f, 1.3f, 0f);
                var capsule = root.AddComponent<CapsuleRenderer>();
                capsule.radius = 0.6f;
                capsule.height = 2.6f;
                capsule.div = 16;
                capsule.material = new Material(Shader.Lit, "Capsule") { Color = new Color(0.95f, 0.55f, 0.20f) };
            });
            template.Instantiate();
        }

        private void BuildEffects()
        {
            _sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            _sparks.Transform.Position = new Vector3(0f, 2.9f, 0f);
            // No continuous emission; particles come only from the Emit call in Update.
            _sparks.EmissionRate = 0f;
            _sparks.StartSpeed = new MinMax(3f, 6f);
            _sparks.StartLifetime = new MinMax(0.6f, 1.2f);
            _sparks.StartSize = new MinMax(0.2f, 0.35f);
            _sparks.EndSizeMultiplier = 0.2f;
            _sparks.StartColor = new Color(1f, 0.85f, 0.3f);
            _sparks.EndColor = new Color(0.8f, 0.15f, 0.05f);

            var blade = new GameObject("Blade");
            _trail = blade.Transform;
            var trail = blade.AddComponent<TrailRenderer>();
            trail.SharedMaterial = new Material(Shader.Unlit, "Trail");
            trail.Time = 0.5f;
            trail.StartWidth = 0.4f;
            trail.EndWidth = 0f;
            trail.MinVertexDistance = 0.1f;
            trail.StartColor = new Color(0.4f, 0.95f, 1f);
            trail.EndColor = new Color(0.4f, 0.95f, 1f, 0f);

            var marker = new GameObject("Marker");
            _marker = marker.Transform;
            marker.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(new Vector3(0.5f, 0.1f, 0.5f), "Marker");
            marker.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, "Marker") { Color = new Color(1f, 0.2f, 0.8f) };
            _marker.Position = new Vector3(0f, 0.06f, 0f);
        }

        private void BuildRig()
        {
            // The tag is what lets Camera.Main in FollowDrag find this camera. No position is set
            // here, as the virtual camera below provides the view through the brain.
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.55f, 0.74f, 0.92f);
            camera.FarClipPlane = 400f;
            cameraObject.AddComponent<CameraBrain>();

            var groupObject = new GameObject("Bones Group");
            var group = groupObject.AddComponent<CameraTargetGroup>();
            // The array is fixed here, but it refers to live transforms, so the group follows the
            // moving bones. Bones added later would not be part of it.
            group.Targets = _bones.Select(t => new CameraTarget(t, 1f, 1.2f)).ToArray();

            var anchor = new GameObject("Orbit Anchor");
            var vcam = new GameObject("Battle Camera").AddComponent<VirtualCamera>();
            vcam.Priority = 100;
            // Nothing moves the anchor, so the orbit stays centred on the origin while the view
            // aims at the bones' group.
            vcam.Follow = anchor.Transform;
            vcam.LookAt = groupObject.Transform;
            vcam.FieldOfView = 50f;
            vcam.GroupFramingSize = 1f;
            var orbit = vcam.GameObject.AddComponent<OrbitalFollow>();
            orbit.FollowOffset = new Vector3(0f, 8f, -12f);
            orbit.HorizontalAxis.Speed = 8f;
            // A constant input keeps the orbit turning without anyone touching a control.
            orbit.HorizontalAxis.InputValue = 1f;
            _impulse = vcam.GameObject.AddComponent<CameraImpulseSource>();
            _impulse.Amplitude = 0.35f;
        }

        private void MoveBones(float time)
        {
            for (var b = 0; b < _bones.Count; b++)
            {
                // Spaces the bones evenly and turns the whole ring by 0.15 radians a second, about
                // 42 seconds per round. With 20 bones, bone 5 starts a quarter turn round, on the
                // z axis.
                var angle = b * MathF.Tau / _bones.Count + time * 0.15f;
                var radius = 7f + MathF.Sin(time * 0.7f + b) * 0.6f;
                // The negative half of the sine is cut off, so a bone hops up to 0.4 and then
                // stays on the ground for the other half of the cycle.
                _bones[b].Position = new Vector3(MathF.Cos(angle) * radius, MathF.Max(0f, MathF.Sin(time * 2f + b * 0.9f)) * 0.4f, MathF.Sin(angle) * radius);
                // The -angle part turns the bone along with the ring, so its side facing the
                // centre stays the same; the time part adds a spin of 20 degrees a second.
                _bones[b].Rotation = MathX.Euler(0f, -angle * MathX.Rad2Deg + time * 20f, 0f);
            }
        }

        private void DamageSomeChunk()
        {
            var random = GameObject.Scene.Random;
            var group = _groups[random.Range(0, _groups.Count)];
            // Looks up the chunks afresh each time, because broken ones have left the bone. A bone
            // with none left makes this call do nothing.
            var chunks = group.GetComponentsInChildren<MeshRenderer>();
            if (chunks.Length > 0)
            {
                var chunk = chunks[random.Range(0, chunks.Length)];
                // A whole chunk goes 1, 0.65, 0.30 and then 0, where the Max holds it. Damage
                // never removes a chunk; only BreakSomeChunk does.
                SetChunk(chunk, MathF.Max(0f, chunk.PropertyBlock.GetFloat(RenderBatchGroup.HitPointRateProperty) - 0.35f));
            }
        }

        private void BreakSomeChunk()
        {
            var random = GameObject.Scene.Random;
            var bone = _bones[random.Range(0, _bones.Count)];
            // An empty bone uses up this turn: no other bone is tried, and the next attempt comes
            // two seconds later.
            if (bone.ChildCount == 0)
            {
                return;
            }

            var chunk = bone.GetChild(random.Range(0, bone.ChildCount));
            // Detaching stops MoveBones from carrying the chunk, so LooseChunk alone moves it from
            // here, and takes it out of the standing count.
            chunk.SetParent(null);
            var loose = chunk.GameObject.AddComponent<LooseChunk>();
            loose.Velocity = new Vector3(random.Range(-2f, 2f), random.Range(3f, 5f), random.Range(-2f, 2f));
            LooseChunks++;
        }

        private void FollowDrag()
        {
            // Must run once per frame before the reads below, which all look at the state it
            // refreshes.
            _input.ManualUpdate();
            // Each change the frames see is logged, so a driver of the pointer can wait for it
            // instead of guessing how long a frame takes.
            if (_input.IsPressed)
            {
                Presses++;
                Log.Message("[RenderDemo] pressed at {0} {1}", _input.InputPosition.X, _input.InputPosition.Y);
            }

            // Leaves out the frame of the press itself and drags that have not changed. LastDrag
            // is not cleared on release, so the result line can still report it after the run.
            if (_input.IsDown && !_input.IsPressed && _input.DiffPressedInputPosition != LastDrag)
            {
                LastDrag = _input.DiffPressedInputPosition;
                Log.Message("[RenderDemo] dragged {0} {1}", LastDrag.X, LastDrag.Y);
            }

            if (_input.IsReleased)
            {
                Log.Message("[RenderDemo] released");
            }

            if (_marker is not null && Camera.Main is { } camera)
            {
                // The drag moves the marker across the ground as seen from the camera.
                var right = Vector3.Normalize(camera.Right with { Y = 0f });
                var forward = Vector3.Normalize(camera.Forward with { Y = 0f });
                var drag = _input.DiffPressedInputPositionNormalizedScreen;
                // Worked out from the fixed start each frame, so offsets do not add up. A drag of
                // 0.25 in X puts the marker 5 units to the camera's right.
                _marker.Position = new Vector3(0f, 0.06f, 0f) + (right * drag.X + forward * drag.Y) * 20f;
            }
        }
    }

    /// <summary>A chunk that broke loose: it flies, falls and is gone after three seconds.</summary>
    public sealed class LooseChunk : Component
    {
        private float _age;

        public Vector3 Velocity { get; set; }

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            _age += dt;
            // Velocity is updated before position, and both scale with the frame time, so the
            // flight lasts about the same at different frame rates.
            Velocity += new Vector3(0f, -9.81f * dt, 0f);
            Transform.Position += Velocity * dt;
            Transform.Rotate(new Vector3(180f, 90f, 0f) * dt);
            if (_age > 3f)
            {
                // Destroys the whole object, not just this component. RenderDemo's loose count is
                // left as it is.
                GameObject.Destroy(GameObject);
            }
        }
    }
}
