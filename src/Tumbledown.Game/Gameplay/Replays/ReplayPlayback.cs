using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress.CoinPanel;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// A replay being watched: its game stepped in sixtieths of a second at the chosen speed, paused,
/// stepped one frame at a time, or moved to any step. Moving back plays the game again in a fresh
/// driver, since a game cannot be run backwards and only a fresh one repeats exactly: from the set-up,
/// or from the nearest of the <see cref="Checkpoints"/> built so far, which also carry a long seek forward.
/// </summary>
public sealed class ReplayPlayback
{
    public static readonly float[] Speeds = [1f / 16f, 1f / 8f, 1f / 4f, 1f / 2f, 1f, 2f, 4f];

    public const int NormalSpeed = 4;

    /// <summary>Frames one call may catch up: a stalled window slows the replay instead of jumping it.</summary>
    const int MaxFramesPerAdvance = 8;

    const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Frames of a recorded pause one call passes unseen; a long pause takes a few calls.</summary>
    const int MaxPausedFramesPerAdvance = 600;

    double owed;
    int speedIndex = NormalSpeed;

    ReplayPlayback(Replay replay, GameDriver driver)
    {
        Replay = replay;
        Driver = driver;
        Checkpoints = new ReplayCheckpoints(replay);
        HideBalance(driver);
    }

    /// <summary>Fresh games parked along the replay for seeks to start from; <see cref="BuildCheckpoints"/> fills them.</summary>
    public ReplayCheckpoints Checkpoints { get; }

    /// <summary>Plays about <paramref name="steps"/> physics steps of the checkpoint under way, as the watch leaves time for.</summary>
    public void BuildCheckpoints(int steps) => Checkpoints.Build(steps);

    /// <summary>
    /// The replay's game starts from an empty store, so its coin balance reads 0: over the player's
    /// game it would look like coins lost. The balance is not part of what is watched.
    /// </summary>
    static void HideBalance(GameDriver driver)
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        driver.Runtime.MakeCurrent();
        Single<ShopCoinUI>.Instance?.balance?.SetActive(false);
        window?.MakeCurrent();
    }

    public Replay Replay { get; }

    /// <summary>The driver of the game shown; a seek back replaces it.</summary>
    public GameDriver Driver { get; private set; }

    public int SpeedIndex
    {
        get => speedIndex;
        set => speedIndex = Math.Clamp(value, 0, Speeds.Length - 1);
    }

    public float Speed => Speeds[speedIndex];

    public bool Paused { get; set; }

    /// <summary>Physics steps since the launch of the game shown.</summary>
    public long Position => Driver.StepsSinceLaunch;

    /// <summary>The recorded game's length in physics steps.</summary>
    public long Length => Math.Max(1, Replay.Outcome.Steps);

    public bool AtEnd => Driver.Ended;

    /// <summary>The replay's game, launched and ready to watch; null with <paramref name="error"/> when it cannot be played.</summary>
    public static ReplayPlayback? Open(Replay replay, out string error)
    {
        var driver = ReplayPlayer.Start(replay, out error, out _);
        return driver == null ? null : new ReplayPlayback(replay, driver);
    }

    /// <summary><paramref name="realSeconds"/> of watching at the chosen speed; nothing while paused or after the end.</summary>
    public void Advance(double realSeconds)
    {
        if (Paused || AtEnd)
        {
            owed = 0;
            return;
        }
        owed += Math.Max(0, realSeconds) * Speed / FrameSeconds;
        int taken = 0, passed = 0;
        while (!AtEnd && taken < MaxFramesPerAdvance)
        {
            // The player's pauses are nothing to watch: they pass at once.
            if (Driver.Controller?.State == GAMESTATE.PAUSE && passed < MaxPausedFramesPerAdvance)
            {
                Driver.Step();
                passed++;
                continue;
            }
            int cost = Driver.NextFrameSixtieths;
            // Sixtieths summed in binary fall a hair short of a whole frame; the hair is not a frame's delay.
            if (owed + 1e-6 < cost)
                break;
            Driver.Step();
            owed = Math.Max(0, owed - cost);
            taken++;
        }
        if (taken == MaxFramesPerAdvance)
            owed = 0;
    }

    /// <summary>One frame further, paused.</summary>
    public void StepOnce()
    {
        Paused = true;
        if (!AtEnd)
            Driver.Step();
    }

    /// <summary>
    /// Slower than its steps, how far the watch has got towards the next frame (0 to 1), for the
    /// picture to be drawn between the last two steps; null at full speed or faster, paused or over.
    /// </summary>
    public float? DrawBlend
    {
        get
        {
            if (Speed >= 1f || Paused || AtEnd)
                return null;
            int next = Driver.NextFrameSixtieths;
            return next <= 0 ? null : (float)Math.Clamp(owed / next, 0.0, 1.0);
        }
    }

    /// <summary>The sound of the game shown, for the window to stream while it is watched.</summary>
    public AudioMixer Mixer => Driver.Runtime.GetSystem<AudioMixer>();

    /// <summary>
    /// The pitch of the whole sound at <paramref name="speed"/>. The game's slow motion runs at half
    /// speed and sounds at three quarters, normal time at one: watching slower or faster follows that line.
    /// </summary>
    public static float PitchAt(float speed) => 0.5f + 0.5f * speed;

    /// <summary>Sets the shown game's sound to the speed watched (held while paused) at <paramref name="volume"/>.</summary>
    public void TuneSound(float volume)
    {
        var mixer = Mixer;
        mixer.Pitch = Paused ? 0f : PitchAt(Speed);
        mixer.Volume = volume;
    }

    /// <summary>The game shown has ended: whether it came to what was recorded, in a sentence for the log.</summary>
    public string Verdict()
    {
        var again = ReplayOutcome.Of(Driver.Result());
        string differences = again.Differences(Replay.Outcome);
        return differences.Length == 0
            ? $"the replay ended as its game did: total {again.TotalScore}, {again.EndReason} after {again.Steps} steps"
            : $"the replay ended otherwise than its game: {differences}";
    }

    /// <summary>Shows the game at <paramref name="step"/> (clamped to the game); false when the game cannot be started again.</summary>
    public bool Seek(long step, out string error)
    {
        error = "";
        step = Math.Clamp(step, 0, Length);
        owed = 0;
        var start = Checkpoints.Take(step, step < Position ? -1 : Position);
        if (start == null && step < Position)
        {
            start = ReplayPlayer.Start(Replay, out error, out _);
            if (start == null)
                return false;
        }
        if (start != null)
        {
            Driver = start;
            HideBalance(start);
        }
        if (step > Position)
            ReplayPlayer.PlayTo(Driver, step);
        return true;
    }
}
