using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// When to ask the player to rate the game: every so many ended games within one stay in the
/// scene, until the player has answered once (the answer is stored, so it holds across runs).
/// </summary>
public sealed class RatePrompt
{
    /// <summary>Games ended, within one stay in the scene, between two showings of the prompt.</summary>
    public const int GAMES_BETWEEN_PROMPTS = 10;

    const string AnswerKey = "RateTheGame";

    /// <summary>The stored answer: 0 while the player has not answered.</summary>
    public static int Answer
    {
        get => StoredSettings.GetInt(AnswerKey, 0);
        set => StoredSettings.SetInt(AnswerKey, value);
    }

    public static void MarkAnswered() => Answer = 1;

    /// <summary>Games ended since the prompt was last shown.</summary>
    public int GamesSinceShown { get; set; }

    /// <summary>Counts one ended game; true when the prompt is due now.</summary>
    public bool CountGame()
    {
        if (Answer != 0)
            return false;
        GamesSinceShown += 1;
        if (GamesSinceShown < GAMES_BETWEEN_PROMPTS)
            return false;
        GamesSinceShown = 0;
        return true;
    }
}
