namespace Velmora.Engine;

/// <summary>Makes a joint limit soft: zero spring means a hard limit.</summary>
public record struct SoftJointLimitSpring(float Spring, float Damper);
