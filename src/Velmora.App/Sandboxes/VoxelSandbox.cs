/*
 * Builds a physics scene of destructible voxel bodies, has bullets fired at them and reports what
 * was destroyed. Build prepares the physics scene and the stage, then passes the step clock to a
 * Director component, which creates the fighter and the props. Director.Update fires bullets, by
 * timer or by click, and removes old ones. AddResults reads its figures from the Director's
 * bodies, counters and clock, so it has something to report only after Build.
 */
using System.Numerics;
using Game;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// A standing voxel fighter (kinematic on its rig) before a row of voxel props. A click fires a bullet
/// from the camera through the click point; with autoplay a bullet flies every 0.3 s at a random
/// standing chunk. Chunks fly, neighbours collapse, limbs drop, debris bursts, bodies die.
/// </summary>
public sealed class VoxelSandbox : ISandbox
{
    /// <summary>
    /// Has to name a skinned body, because the Director casts the instance to the skinned type.
    /// </summary>
    public const string FighterName = "Player";
    public const float AutoplayInterval = 0.3f;

    // Slow enough that a bullet overlaps every chunk on its way in some physics step.
    public const float BulletSpeed = 6f;

    private Director? _director;

    public string Name => "voxel";

    public void Build(SandboxContext context)
    {
        // Must stay first: it clears the service registry, so anything registered before it would
        // be lost.
        var clock = SandboxStage.PhysicsScene(context.Scene);

        BuildStage();
        _director = new GameObject("VoxelDirector").AddComponent<Director>();
        _director.Build(context.Autoplay, clock);
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        if (_director is null)
        {
            return;
        }

        var bodies = _director.Bodies;
        result["bodies"] = bodies.Count;
        result["chunks_total"] = bodies.Sum(b => b.VoxelParts.Count);
        result["chunks_destroyed"] = bodies.Sum(b => b.VoxelParts.Count(p => p.IsDestructed));
        result["bones_destroyed"] = _director.BonesDestroyed;
        result["bodies_dead"] = bodies.Count(b => b.IsDead);
        result["fighter_dead"] = _director.Fighter.IsDead;
        // Min throws on an empty list, but the Director's Build has put at least the fighter into
        // it.
        result["voxels_alive_rate_min"] = Math.Round(bodies.Min(b => b.VoxelPartsRate), 4);
        result["fighter_voxels_alive_rate"] = Math.Round(_director.Fighter.VoxelPartsRate, 4);
        result["bullets_fired"] = _director.BulletsFired;
        result["step_ms_median"] = Math.Round(_director.Clock.MedianMilliseconds(), 4);
    }

    private static void BuildStage()
    {
        SandboxStage.Sun(new Vector3(45f, 155f, 0f));
        SandboxStage.Ground("Ground", 30f, 15, new Color(0.45f, 0.62f, 0.38f));
        SandboxStage.MainCamera(55f, new Vector3(0f, 1.55f, 4.3f), new Vector3(0f, 0.85f, 0f));
    }

    /// <summary>Places the bodies and fires the bullets; keeps the figures the result line reports.</summary>
    public sealed class Director : Component
    {
        private readonly List<DestructibleVoxelMesh> _bodies = new();
        private readonly List<(GameObject Bullet, float Born)> _bullets = new();
        /// <summary>
        /// One mesh and one material serve all bullets, so a shot does not create its own.
        /// </summary>
        private readonly Mesh _bulletMesh = PrimitiveMeshes.Box(new Vector3(0.07f), "Bullet");
        private readonly Material _bulletMaterial = new(Shader.Unlit, "Bullet") { Color = new Color(1f, 0.85f, 0.2f) };
        private bool _autoplay;
        /// <summary>
        /// The game time at which the next shot is due, not a countdown.
        /// </summary>
        private float _nextShot;

        public IReadOnlyList<DestructibleVoxelMesh> Bodies => _bodies;
        public DestructibleVoxelSkinnedMesh Fighter { get; private set; } = null!;
        public StepClock Clock { get; private set; } = null!;
        public int BonesDestroyed { get; private set; }
        public int BulletsFired { get; private set; }

        public void Build(bool autoplay, StepClock clock)
        {
            _autoplay = autoplay;
            Clock = clock;
            _nextShot = 0.5f;

            Fighter = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh(FighterName)!;
            Fighter.GameObject.AddComponent<MeshVoxelization.Enemy>();
            // Only the fighter's bones are counted; the props do not feed this figure.
            Fighter.OnDestructedBone += _ => BonesDestroyed++;
            // The fighter is in the list too, so the totals cover six bodies: the fighter and five
            // props.
            _bodies.Add(Fighter);

            (string Name, Vector3 At, float Yaw)[] props =
            [
                ("Crate", new Vector3(-2.1f, 0f, -0.5f), 15f),
                ("Barrel", new Vector3(-1.15f, 0f, -1.1f), 0f),
                ("LowWall", new Vector3(0f, 0f, -2.1f), 0f),
                ("Pillar", new Vector3(1.3f, 0f, -1.0f), 0f),
                ("Crate", new Vector3(2.2f, 0f, -0.2f), -20f),
            ];
            foreach (var (name, at, yaw) in props)
            {
                var prop = DestructibleVoxelMesh.InstantiateMesh(name)!;
                prop.Transform.SetPositionAndRotation(at, MathX.Euler(new Vector3(0f, yaw, 0f)));
                _bodies.Add(prop);
            }
        }

        protected override void Update()
        {
            // Both ways of firing need the camera. Without one the whole update is skipped,
            // including the removal of old bullets.
            if (Camera.Main is not { } camera)
            {
                return;
            }

            if (_autoplay)
            {
                if (Time.GameTime >= _nextShot)
                {
                    // Advances from the due time and not from the current time, so late frames do
                    // not lower the rate. If a shot due at 0.5 is fired at 1.0, the next is due at
                    // 0.8 and goes out in the following frame.
                    _nextShot += AutoplayInterval;
                    FireAtRandomChunk(camera);
                }
            }
            else if (Input.GetMouseButtonDown(0))
            {
                var ray = camera.ScreenPointToRay(Input.MousePosition);
                Fire(ray.Origin, ray.Direction);
            }

            // Runs backwards so that RemoveAt shifts only entries already visited.
            for (var i = _bullets.Count - 1; i >= 0; i--)
            {
                // At 6 units a second, an unhindered bullet covers about 9 in this time; the low
                // wall stands about 6.6 from the camera.
                if (Time.GameTime - _bullets[i].Born > 1.5f)
                {
                    GameObject.Destroy(_bullets[i].Bullet);
                    _bullets.RemoveAt(i);
                }
            }
        }

        private void FireAtRandomChunk(Camera camera)
        {
            var standing = _bodies.SelectMany(b => b.AliveVoxelParts).ToList();
            // With nothing left standing no bullet is fired or counted, although the next shot
            // time has already moved on.
            if (standing.Count == 0)
            {
                return;
            }

            var target = standing[Rand.Range(0, standing.Count)].WorldCenterPosition;
            var origin = camera.Transform.Position;
            Fire(origin, target - origin);
        }

        private void Fire(Vector3 origin, Vector3 direction)
        {
            // Normalizing first makes the speed independent of the direction's length, which for
            // autoplay is the whole distance to the target.
            var bullet = Bullet.Fire(origin, MathX.NormalizeSafe(direction) * BulletSpeed, VoxelBodyTemplate.PartsTagName, damageValue: 100f).GameObject;
            bullet.AddComponent<MeshFilter>().SharedMesh = _bulletMesh;
            bullet.AddComponent<MeshRenderer>().SharedMaterial = _bulletMaterial;
            _bullets.Add((bullet, Time.GameTime));
            BulletsFired++;
        }
    }
}
