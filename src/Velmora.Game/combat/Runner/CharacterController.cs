using Velmora.Engine;

namespace Core;

/// <summary>Holds one runner body and prepares it.</summary>
public sealed class CharacterController : Component
{
    private Character? _character;

    public void Prepare(Character character)
    {
        _character = character;
        character.Prepare();
    }

    public Character? GetControlledCharacter() => _character;
}
