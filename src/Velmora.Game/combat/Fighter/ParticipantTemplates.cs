/*
 * Serves controller templates through a Resources provider that is registered on the first load.
 * LoadPlayer and LoadEnemy add their prefix and call Load; Provide recognizes the prefix, reads
 * the fighter's data through FighterTemplates.LoadData and wraps it with Create. The prefix alone
 * decides whether Build uses the player or the enemy components. A missing file gives null, while
 * a damaged one throws a ContentException.
 */
using Velmora.Engine;

namespace Game;

/// <summary>
/// Controller templates for the level's spawners: a fighter template wrapped in the controller that
/// drives it and its participant, loaded as "Participants/Player/NAME" or "Participants/Enemy/NAME".
/// <code>
/// NAME [PlayerController | EnemyAIController]
///   Participant [Player | Enemy]
///     Character ... (the fighter)
/// </code>
/// </summary>
public static class ParticipantTemplates
{
    public const string PlayerPrefix = "Participants/Player/";
    public const string EnemyPrefix = "Participants/Enemy/";

    private static readonly object Gate = new();
    private static bool _added;

    public static Template? LoadPlayer(string fighterName) => Load(PlayerPrefix + fighterName);

    public static Template? LoadEnemy(string fighterName) => Load(EnemyPrefix + fighterName);

    public static Template Create(string name, FighterTemplateData data, bool isPlayer) => new(name, root => Build(root, data, isPlayer));

    private static Template? Load(string path)
    {
        // The lock keeps two threads from both adding the provider. It is released before the
        // load, so reading files and building templates do not hold it.
        lock (Gate)
        {
            if (!_added)
            {
                _added = true;
                Resources.AddProvider(Provide);
            }
        }

        return Resources.Load<Template>(path);
    }

    private static object? Provide(string path)
    {
        var isPlayer = path.StartsWith(PlayerPrefix, StringComparison.Ordinal);
        if (!isPlayer && !path.StartsWith(EnemyPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        // "Participants/Enemy/NAME" leaves "NAME", which LoadData also refuses with null if it is
        // not a plain name.
        var name = path[(isPlayer ? PlayerPrefix : EnemyPrefix).Length..];
        if (FighterTemplates.LoadData(name) is not { } data)
        {
            return null;
        }

        var template = Create(name, data, isPlayer);
        // Registered under the full path, prefix included, so the player and enemy versions of one
        // fighter remain separate entries.
        Resources.Register(path, template);
        return template;
    }

    private static void Build(GameObject root, FighterTemplateData data, bool isPlayer)
    {
        ParticipantController controller = isPlayer ? root.AddComponent<PlayerController>() : root.AddComponent<EnemyAIController>();
        var participantObject = new GameObject("Participant", root.Transform);
        Participant participant = isPlayer ? participantObject.AddComponent<Player>() : participantObject.AddComponent<Enemy>();
        if (isPlayer)
        {
            root.Tag = "Player";
        }

        // The fighter is built beneath the participant object, and the references that follow need
        // the character it returns.
        var character = FighterFactory.Build(participantObject, data);
        participant._character = character;
        controller._participant = participant;
        // Inactive objects are searched too, so the animator is found even if its part of the
        // fighter is switched off at this point.
        controller._animator = character.GetComponentInChildren<Animator>(includeInactive: true);
        FighterShadow.Attach(root.Transform, character);
        // Overrides come last, so the designer's values land on components whose references are
        // already wired and are not overwritten by the assignments above.
        FighterFactory.Override(participant, data.Participant);
        FighterFactory.Override(controller, data.Controller);
    }
}
