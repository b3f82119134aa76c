namespace Velmora.Engine;

/// <summary>How a force given to a rigid body is turned into motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons over one physics step; depends on mass.</summary>
    Force = 0,

    /// <summary>Instant push in newton-seconds; depends on mass.</summary>
    Impulse = 1,

    /// <summary>Instant change of velocity; ignores mass.</summary>
    VelocityChange = 2,

    /// <summary>Continuous acceleration over one physics step; ignores mass.</summary>
    Acceleration = 5,
}
