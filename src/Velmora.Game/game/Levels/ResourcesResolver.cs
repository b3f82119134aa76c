namespace Game;

/// <summary>Kept for the level tools; no behaviour of its own.</summary>
public sealed class ResourcesResolver
{
}
