/*
 * Checks when the rating prompt is due, by counting finished games against the answer kept in the
 * host's settings. The host is created with each test, before the prompt reads or writes that
 * answer.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class RatePromptTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// A stored 0 means unanswered, so the count starts over after each prompt; a stored 1 silences
    /// it from the first game.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 10, 20, 30 })]
    [InlineData(1, new int[0])]
    public void ThePromptIsDueEveryTenthGameUntilAnswered(int storedAnswer, int[] dueAt)
    {
        RatePrompt.Answer = storedAnswer;
        var prompt = new RatePrompt();
        var due = new List<int>();
        for (int game = 1; game <= 30; game++)
        {
            if (prompt.CountGame())
                due.Add(game);
        }
        Assert.Equal(dueAt, due);
    }

    [Fact]
    public void AnAnswerStopsACountAlreadyUnderWay()
    {
        var prompt = new RatePrompt();
        for (int game = 1; game < RatePrompt.GAMES_BETWEEN_PROMPTS; game++)
            Assert.False(prompt.CountGame());
        // The next game would be the one that is due, so only the answer can hold the prompt back.
        RatePrompt.MarkAnswered();
        Assert.False(prompt.CountGame());
        Assert.Equal(1, host.Runtime.Settings.GetInt("RateTheGame", 0));
    }
}
