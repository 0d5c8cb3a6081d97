using System.Globalization;

namespace Tumbledown.Game.Progress;

/// <summary>
/// The stored record of the last collected daily reward, "year:month:day:position", and the rule
/// that decides what today offers. Positions run 0 to 5 and start again; missed days skip nothing.
/// </summary>
public readonly record struct DailyRewardRecord(DateOnly Date, int Position)
{
    public const int CYCLE = 6;

    /// <summary>What a store without a record reads: a day before any real first start, before position 0.</summary>
    public static readonly DailyRewardRecord Absent = new(new DateOnly(2017, 12, 20), -1);

    /// <summary>The position collected after this one.</summary>
    public int NextPosition => Position + 1 >= CYCLE || Position + 1 < 0 ? 0 : Position + 1;

    /// <summary>Whether a reward may still be collected on <paramref name="today"/>: only after the stored day.</summary>
    public bool Due(DateOnly today) => Date < today;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Date.Year}:{Date.Month}:{Date.Day}:{Position}");

    /// <summary>
    /// Reads a stored record. A date that cannot be read is taken as <paramref name="today"/> (so a
    /// damaged record never pays twice in a day) and a position that cannot be read as none
    /// (the cycle starts again); false when anything was wrong.
    /// </summary>
    public static bool TryParse(string text, DateOnly today, out DailyRewardRecord record)
    {
        var parts = text.Split(':');
        DateOnly date = today;
        int position = -1;
        bool dateOk = parts.Length == 4
            && TryInt(parts[0], out int year) && TryInt(parts[1], out int month) && TryInt(parts[2], out int day)
            && year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);
        if (dateOk)
            date = new DateOnly(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
        bool positionOk = parts.Length == 4 && TryInt(parts[3], out position) && position >= -1 && position < CYCLE;
        if (!positionOk)
            position = -1;
        record = new DailyRewardRecord(date, position);
        return dateOk && positionOk;
    }

    static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
