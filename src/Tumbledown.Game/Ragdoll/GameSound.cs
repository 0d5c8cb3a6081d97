using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Ragdoll;

/// <summary>The player's "Sound" switch as dolls and vehicles read it; without stored player data the game is not muted.</summary>
public static class GameSound
{
    public static bool On
    {
        get
        {
            var data = PlayerPersistentData.instance;
            return data == null || data.Sound;
        }
    }
}
