using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>Creates a participant controller from its template where the level wants it.</summary>
public sealed class ParticipantControllerSpawner : Component
{
    internal Template? _participantControllerPrefab;
    internal Transform? _participantParent;

    /// <summary>Settings the level gives this spawner's controller over its template's, by field name.</summary>
    internal System.Text.Json.Nodes.JsonObject? _controllerSettings;
    private ControllerBase? _participantControllerInstance;

    public ControllerBase? ParticipantControllerInstance => _participantControllerInstance;

    public Template? ParticipantControllerPrefab => _participantControllerPrefab;

    /// <summary>A fresh instance under the parent (the scene root without one), at its origin; null without a template.</summary>
    public ControllerBase? Spawn()
    {
        if (_participantControllerPrefab is null)
        {
            Log.Error("[ParticipantControllerSpawner.Spawn] no controller template: " + Name);
            return null;
        }

        var root = _participantControllerPrefab.Instantiate(_participantParent);
        root.Transform.LocalScale = Vector3.One;
        root.Transform.LocalRotation = Quaternion.Identity;
        root.Transform.LocalPosition = Vector3.Zero;
        _participantControllerInstance = root.GetComponent<ControllerBase>();
        if (_participantControllerInstance is not null && _controllerSettings is not null)
        {
            FighterFactory.Override(_participantControllerInstance, _controllerSettings);
        }

        return _participantControllerInstance;
    }
}
