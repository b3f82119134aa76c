namespace Game;

/// <summary>The sword the fighter templates carry; a weapon with nothing of its own.</summary>
public sealed class WeaponSword : WeaponBase
{
}
