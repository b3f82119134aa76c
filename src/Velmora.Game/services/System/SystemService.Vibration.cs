/*
 * Passes vibration calls to the shared vibrator only while the player's stored switch is on, and
 * saves changes to that switch.
 */
namespace Tavrik.HyperCasual;

public sealed partial class SystemService : IVibrator
{
    public IVibrator Vibrator => this;

    /// <summary>
    /// Ignores the player's switch. The namespace qualifier is needed because the Vibrator property
    /// hides the type name here.
    /// </summary>
    public bool HasVibrator => HyperCasual.Vibrator.Instance.Enabled;

    /// <summary>The player's stored switch; on until a record says otherwise.</summary>
    public bool VibrationEnabled => saveData?.vibrationEnabled ?? true;

    public void SetEnableVibration(bool enabled)
    {
        // Before ManualStart there is no record, so the change is dropped.
        if (saveData is null)
        {
            return;
        }

        saveData.vibrationEnabled = enabled;
        Save();
    }

    public void VibrateWeak()
    {
        if (VibrationEnabled)
        {
            HyperCasual.Vibrator.Instance.VibrateWeak();
        }
    }

    public void VibrateStrong()
    {
        if (VibrationEnabled)
        {
            HyperCasual.Vibrator.Instance.VibrateStrong();
        }
    }
}
