namespace Velmora.Engine;

/// <summary>The keyboard keys the game reads (a desktop has a keyboard; a phone does not).</summary>
public enum KeyCode
{
    F3,
}
