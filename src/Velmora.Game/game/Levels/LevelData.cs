using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.Engine;

namespace Game;

/// <summary>
/// A level as a designer writes it (content/Levels/NAME.json): the arena, its props, where the player
/// and the enemies start and which fighters they are, the battle camera, and overrides of the level's
/// settings by field name (damage values).
/// </summary>
public sealed class LevelData
{
    public ArenaData Arena { get; set; } = new();
    public List<PropData> Props { get; set; } = new();
    public SpawnData Player { get; set; } = new() { Fighter = "Player", Position = [0f, 0f, -2.5f] };
    public List<SpawnData> Enemies { get; set; } = new();
    public CameraData Camera { get; set; } = new();

    /// <summary>Settings of the <see cref="Level"/> component, by field name.</summary>
    public JsonObject Level { get; set; } = new();

    public sealed class ArenaData
    {
        /// <summary>Width (x) and depth (z) of the floor in metres.</summary>
        public float[] Size { get; set; } = [14f, 14f];
        public string FloorColor { get; set; } = "#C8AE80";
        public string EdgeColor { get; set; } = "#6B4F36";
        public string SkyColor { get; set; } = "#73A0CC";

        /// <summary>How far below the floor a fighter has fallen off the arena for good.</summary>
        public float RingOutDepth { get; set; } = 2f;
    }

    public sealed class PropData
    {
        /// <summary>Baked body under DestructibleVoxelMeshes/ (Crate, Barrel, Pillar, LowWall).</summary>
        public string Body { get; set; } = "Crate";
        public float[] Position { get; set; } = [0f, 0f, 0f];
        public float Yaw { get; set; }
    }

    public sealed class SpawnData
    {
        /// <summary>Fighter template under content/Fighters/.</summary>
        public string Fighter { get; set; } = "EnemyGrunt";
        public float[] Position { get; set; } = [0f, 0f, 0f];

        /// <summary>Degrees about the up axis the fighter faces at the start; null faces the arena's centre.</summary>
        public float? Yaw { get; set; }

        /// <summary>Settings of this fighter's controller, by field name (over the fighter template's own).</summary>
        public JsonObject Controller { get; set; } = new();
    }

    public sealed class CameraData
    {
        /// <summary>Where the camera sits relative to the fighters' centre before the orbit turns it.</summary>
        public float[] FollowOffset { get; set; } = [0f, 6f, -10f];
        public float[] ResultFollowOffset { get; set; } = [0f, 3f, -5.5f];
        public float FieldOfView { get; set; } = 45f;

        /// <summary>Settings of the battle camera, by field name.</summary>
        public JsonObject Settings { get; set; } = new();
    }

    public static Vector3 ToVector(float[] values, string what) => values.Length == 3
        ? new Vector3(values[0], values[1], values[2])
        : throw new FormatException($"{what} needs three numbers, got {values.Length}");

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ToColor(string text, string what)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"{what} is not a colour like #RRGGBB: '{text}'");
        }

        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
