using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Progress;

/// <summary>
/// The one clock the rewards read: real seconds since the program started (the online bonus) and
/// the local calendar date (the daily reward). A test fixes the date and moves time on; a
/// development run may move both forward (--dev-clock). Nothing here ever goes backwards on its
/// own, but the device's date may, and its readers must cope.
/// </summary>
public sealed class GameClock
{
    DateTime? fixedNow;
    TimeSpan ahead;

    /// <summary>The clock of the current runtime.</summary>
    public static GameClock Current => Runtime.Current.GetSystem<GameClock>();

    /// <summary>Real seconds since the program started, unaffected by the time scale or a pause.</summary>
    public double RealTime => Runtime.Current.Clock.UnscaledTime + ahead.TotalSeconds;

    /// <summary>Local date and time now.</summary>
    public DateTime Now => (fixedNow ?? DateTime.Now) + ahead;

    public DateOnly Today => DateOnly.FromDateTime(Now);

    /// <summary>Fixes the device's date and time (tests); null follows the device again.</summary>
    public void SetNow(DateTime? now) => fixedNow = now;

    /// <summary>Moves real time and the date forward together.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(span), span, "the game's own clock only moves forward");
        ahead += span;
    }
}
