using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Replays;

public sealed class ReplayPlaybackTests
{
    static readonly Lazy<Replay> Recorded = new(() =>
    {
        var result = Simulator.Run(new SimulationRequest(Level: 1, Vehicle: 0, Kit: 0, Seed: 2) { UseKitAt = [0.5f], EjectAt = [1f] }, out string error);
        return Replay.Of(result ?? throw new InvalidOperationException(error));
    });

    static ReplayPlayback Open()
    {
        var playback = ReplayPlayback.Open(Recorded.Value, out string error);
        Assert.True(playback != null, error);
        return playback;
    }

    /// <summary>Watching at a speed moves that many sixtieths of a second per real second; paused, none.</summary>
    [Theory]
    [InlineData(0, false, 64, 4)]
    [InlineData(2, false, 60, 15)]
    [InlineData(4, false, 30, 30)]
    [InlineData(6, false, 10, 40)]
    [InlineData(4, true, 60, 0)]
    public void AdvancingMovesBySpeed(int speedIndex, bool paused, int windowFrames, long expectedSteps)
    {
        var playback = Open();
        playback.SpeedIndex = speedIndex;
        playback.Paused = paused;

        for (int i = 0; i < windowFrames; i++)
            playback.Advance(1.0 / 60.0);

        Assert.Equal(expectedSteps, playback.Position);
    }

    /// <summary>A seek back, then forward, shows exactly the state a straight play reaches.</summary>
    [Fact]
    public void SeekingBackShowsTheSameMomentAsPlayingStraightThere()
    {
        var straight = Open();
        Assert.True(straight.Seek(200, out string error), error);
        ulong at200 = straight.Driver.Physics.StateHash();

        var seeking = Open();
        Assert.True(seeking.Seek(500, out error), error);
        Assert.True(seeking.Seek(200, out error), error);

        Assert.Equal(200, seeking.Position);
        Assert.Equal(at200, seeking.Driver.Physics.StateHash());
    }

    /// <summary>
    /// With the checkpoints at the launch and at step 600 built, a seek starts from the nearest one
    /// before the target that lies past the game shown (any, going back), and shows exactly what a
    /// straight play from the set-up does.
    /// </summary>
    [Theory]
    [InlineData(0, 650, true)]
    [InlineData(670, 610, true)]
    [InlineData(670, 300, true)]
    [InlineData(0, 590, false)]
    [InlineData(640, 660, false)]
    public void ASeekFromACheckpointShowsTheSameMomentAsPlayingStraightThere(long from, long to, bool fromCheckpoint)
    {
        var straight = Open();
        Assert.True(straight.Seek(to, out string error), error);
        ulong expected = straight.Driver.Physics.StateHash();
        var playback = Open();
        Assert.True(playback.Seek(from, out error), error);
        for (int i = 0; i < 100 && playback.Checkpoints.Ready < playback.Checkpoints.Capacity; i++)
            playback.BuildCheckpoints(50);
        Assert.Equal(2, playback.Checkpoints.Ready);
        var shown = playback.Driver;

        Assert.True(playback.Seek(to, out error), error);

        Assert.Equal(to, playback.Position);
        Assert.Equal(expected, playback.Driver.Physics.StateHash());
        Assert.Equal(fromCheckpoint ? 1 : 2, playback.Checkpoints.Ready);
        Assert.Equal(fromCheckpoint || to < from, !ReferenceEquals(shown, playback.Driver));
    }

    /// <summary>The replay's game has an empty store: its balance of 0 is not shown, after a seek back either.</summary>
    [Fact]
    public void TheReplaysOwnCoinBalanceIsNotShown()
    {
        var playback = Open();
        Assert.False(Balance(playback).ActiveSelf);
        Assert.True(playback.Seek(300, out string error), error);
        Assert.True(playback.Seek(10, out error), error);
        Assert.False(Balance(playback).ActiveSelf);
    }

    static Engine.Core.GameObject Balance(ReplayPlayback playback)
    {
        playback.Driver.Runtime.MakeCurrent();
        var panel = Engine.Core.Single<Tumbledown.Game.Progress.CoinPanel.ShopCoinUI>.Instance;
        Assert.NotNull(panel?.balance);
        return panel.balance;
    }

    [Fact]
    public void SeekingToTheEndEndsAsRecorded()
    {
        var playback = Open();

        Assert.True(playback.Seek(long.MaxValue, out string error), error);
        playback.StepOnce();

        Assert.True(playback.AtEnd);
        Assert.Equal("", ReplayOutcome.Of(playback.Driver.Result()).Differences(Recorded.Value.Outcome));
    }

    /// <summary>
    /// The sound heard is the shown game's, at the pitch of the speed watched: the game's own slow
    /// motion (half speed, three quarters pitch) and normal time lie on the line; a pause holds it.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.53125f)]
    [InlineData(2, false, 0.625f)]
    [InlineData(3, false, 0.75f)]
    [InlineData(4, false, 1f)]
    [InlineData(6, false, 2.5f)]
    [InlineData(4, true, 0f)]
    public void TheSoundFollowsTheSpeedWatched(int speedIndex, bool paused, float pitch)
    {
        var playback = Open();
        playback.SpeedIndex = speedIndex;
        playback.Paused = paused;

        playback.TuneSound(0.6f);

        Assert.Equal(pitch, playback.Mixer.Pitch);
        Assert.Equal(0.6f, playback.Mixer.Volume);
    }

    /// <summary>A seek back plays the game again in a fresh runtime: the sound to stream is that runtime's, and it is heard.</summary>
    [Fact]
    public void AfterASeekBackTheSoundIsTheNewGames()
    {
        var playback = Open();
        Assert.True(playback.Seek(400, out string error), error);
        var before = playback.Mixer;

        Assert.True(playback.Seek(0, out error), error);
        playback.TuneSound(1f);
        bool heard = false;
        for (int i = 0; i < 400 && !heard; i++)
        {
            playback.Advance(1.0 / 60.0);
            heard = playback.Mixer.ActiveVoiceCount > 0;
        }

        Assert.NotSame(before, playback.Mixer);
        Assert.Same(playback.Driver.Runtime.GetSystem<Tumbledown.Engine.Audio.AudioMixer>(), playback.Mixer);
        Assert.True(heard, "the replayed game made no sound");
    }

    /// <summary>A clip of the crash starts its lead before the frame the doll first takes damage, never before the launch.</summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(60L)]
    [InlineData(1_000_000L)]
    public void AClipOfTheCrashStartsItsLeadBeforeTheFirstDamage(long lead)
    {
        var playback = Open();
        long firstDamage = -1;
        while (!playback.AtEnd && firstDamage < 0)
        {
            playback.StepOnce();
            if (playback.Driver.Controller!.score.damageScore > 0)
                firstDamage = playback.Position;
        }

        Assert.True(firstDamage > 0, "the recorded game never hurt the doll");
        Assert.Equal(Math.Max(0, firstDamage - lead), ReplayPlayer.CrashStart(Recorded.Value, lead));
    }

    /// <summary>Slower than its steps, the picture is drawn as far between two steps as the watch has got; at full speed or paused, as the clock has it.</summary>
    [Theory]
    [InlineData(0, false, 1, 0.0625f)]
    [InlineData(0, false, 15, 0.9375f)]
    [InlineData(0, false, 16, 0f)]
    [InlineData(2, false, 3, 0.75f)]
    [InlineData(2, true, 3, null)]
    [InlineData(4, false, 3, null)]
    public void SlowerThanItsStepsThePictureIsDrawnBetweenThem(int speedIndex, bool paused, int windowFrames, float? blend)
    {
        var playback = Open();
        playback.SpeedIndex = speedIndex;
        playback.Paused = paused;

        for (int i = 0; i < windowFrames; i++)
            playback.Advance(1.0 / 60.0);

        Assert.Equal(blend, playback.DrawBlend);
    }
}
