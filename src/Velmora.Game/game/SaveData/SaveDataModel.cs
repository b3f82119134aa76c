using Velmora.Engine;

namespace Velmora;

/// <summary>The player's progress: the number of levels cleared so far (never wrapped).</summary>
public sealed class SaveDataModel
{
    public int LevelIndex { get; set; }

    public static void Log(SaveDataModel saveDataModel)
    {
        var line = new string('=', 40);
        Engine.Log.Message(line);
        Engine.Log.Message("[SaveDataModel] {0}: {1}", nameof(LevelIndex), saveDataModel.LevelIndex);
        Engine.Log.Message(line);
    }
}
