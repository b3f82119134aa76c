namespace Tavrik.HyperCasual;

/// <summary>Vibration as the kit offers it to the game: the device's ability, the player's switch and two pulses.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    bool VibrationEnabled { get; }

    void SetEnableVibration(bool enabled);

    void VibrateWeak();

    void VibrateStrong();
}
