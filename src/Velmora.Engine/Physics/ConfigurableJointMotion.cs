namespace Velmora.Engine;

/// <summary>Whether a joint lets one of its axes move: not at all, within a limit, or freely.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
