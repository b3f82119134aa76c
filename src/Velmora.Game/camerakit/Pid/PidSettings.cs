namespace Tavrik;

/// <summary>Gains of a PID controller; several controllers may share one record.</summary>
public sealed class PidSettings
{
    public float kp;
    public float ki;
    public float kd;

    public PidSettings(float kp, float ki, float kd)
    {
        this.kp = kp;
        this.ki = ki;
        this.kd = kd;
    }
}
