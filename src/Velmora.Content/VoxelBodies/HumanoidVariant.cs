/*
 * Describes the fighters as data: each variant pairs six colours with proportions that
 * HumanoidModel.Build applies to one shared shape. ToPalette turns the colours into the array that
 * the slot constants index.
 */
namespace Velmora.Content.VoxelBodies;

/// <summary>One fighter look: palette and proportions of the shared humanoid model.</summary>
public sealed record HumanoidVariant(
    string Name,
    HumanoidPalette Colors,
    float Height = 1f,
    float Breadth = 1f,
    float Limbs = 1f,
    float HeadSize = 1f,
    float Belly = 0f,
    bool Hair = true,
    int ChunkSize = 2)
{
    /// <summary>
    /// Proportions left out keep their defaults, so Player is the unscaled shape. EnemyBrute alone
    /// has no hair boxes, a belly and chunks of size 3.
    /// </summary>
    public static IReadOnlyList<HumanoidVariant> All { get; } =
    [
        new("Player", new HumanoidPalette(Skin: 0xF2C9A0FF, Hair: 0x5A3A22FF, Shirt: 0x2F6FD6FF, Trousers: 0x2B3140FF, Boots: 0x6B4226FF, Belt: 0x1E1E24FF)),
        new("EnemyGrunt", new HumanoidPalette(Skin: 0xD9A27AFF, Hair: 0x1C1C1CFF, Shirt: 0xC8322EFF, Trousers: 0x5B5F66FF, Boots: 0x222222FF, Belt: 0x8C6A2FFF),
            Breadth: 1.1f, Limbs: 1.1f),
        new("EnemySlim", new HumanoidPalette(Skin: 0xE8B890FF, Hair: 0xE0C060FF, Shirt: 0x3E9E4AFF, Trousers: 0x6E5034FF, Boots: 0x3A2A1EFF, Belt: 0x2A2A2AFF),
            Height: 1.06f, Breadth: 0.92f, Limbs: 0.92f, HeadSize: 0.95f),
        new("EnemyBrute", new HumanoidPalette(Skin: 0x9C7A5AFF, Hair: 0x9C7A5AFF, Shirt: 0x5E3A82FF, Trousers: 0x33302BFF, Boots: 0x191919FF, Belt: 0xB08A3AFF),
            Height: 1.35f, Breadth: 1.45f, Limbs: 1.5f, HeadSize: 1.15f, Belly: 0.3f, Hair: false, ChunkSize: 3),
    ];
}

/// <summary>Colours of a fighter, 0xRRGGBBAA.</summary>
public sealed record HumanoidPalette(uint Skin, uint Hair, uint Shirt, uint Trousers, uint Boots, uint Belt)
{
    /// <summary>
    /// The slots are positions in the array from ToPalette. Reordering one without the other would
    /// recolour the fighters.
    /// </summary>
    public const int SkinSlot = 0;
    public const int HairSlot = 1;
    public const int ShirtSlot = 2;
    public const int TrousersSlot = 3;
    public const int BootsSlot = 4;
    public const int BeltSlot = 5;
    public const int EyeWhiteSlot = 6;
    public const int PupilSlot = 7;

    /// <summary>
    /// The last two colours are the same for all fighters and fill slots 6 and 7, which have no
    /// constructor parameter.
    /// </summary>
    public uint[] ToPalette() => [Skin, Hair, Shirt, Trousers, Boots, Belt, 0xF4F4F0FF, 0x18181CFF];
}
