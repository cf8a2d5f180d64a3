using System.Globalization;
using Cleargrid.Engine.Diagnostics;

namespace Cleargrid.Records;

/// <summary>
/// The daily game: which date is in play, the seed its pieces come from, and the best of each date played, kept in
/// <see cref="FileName"/> of the data folder.
/// </summary>
public sealed class DailyBook
{
    public const string FileName = "daily.json";

    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The file keeps this many dates, the latest; at a game a day, years of them.</summary>
    public const int MaxDates = 1000;

    // Keeps the daily seeds apart from small seeds a player might pass to --seed.
    private const ulong SeedSalt = 0xDA11_C1EA_6E1D_0000;

    private readonly RecordFile<DailyRecord> _file;
    private readonly SortedDictionary<DateOnly, int> _bests = [];

    /// <param name="folder">The data folder; none keeps the bests in memory only.</param>
    public DailyBook(string? folder, ILog log)
    {
        _file = new RecordFile<DailyRecord>(folder is null ? null : Path.Combine(folder, FileName), log);
        if (_file.Read(Check) is { } record)
        {
            foreach (var (text, best) in record.bests)
            {
                _bests[ParseDate(text)!.Value] = best;
            }
        }
    }

    /// <summary>The date of the daily game the game scene plays; none for the running game.</summary>
    public DateOnly? Playing { get; set; }

    /// <summary>The latest date whose daily game ended, if any.</summary>
    public DateOnly? LastPlayed => _bests.Count == 0 ? null : _bests.Keys.Last();

    /// <summary>The seed of a date's pieces: the date alone decides it, so every player deals the same.</summary>
    public static ulong SeedOf(DateOnly date) => ((ulong)date.DayNumber * 0x9E37_79B9_7F4A_7C15UL) ^ SeedSalt;

    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static DateOnly? ParseDate(string? text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>The line a player shares, e.g. "Cleargrid daily 2026-12-25: 1,240".</summary>
    public static string ResultText(DateOnly date, int score) => $"Cleargrid daily {DateText(date)}: {score.ToString("N0", CultureInfo.InvariantCulture)}";

    public int? BestOf(DateOnly date) => _bests.TryGetValue(date, out var best) ? best : null;

    /// <summary>A daily game ended with <paramref name="score"/>: its date keeps the better of it and the best before.</summary>
    public void Record(DateOnly date, int score)
    {
        if (BestOf(date) is { } best && best >= score)
        {
            return;
        }

        _bests[date] = score;
        while (_bests.Count > MaxDates)
        {
            _bests.Remove(_bests.Keys.First());
        }

        _file.Write(new DailyRecord { bests = _bests.ToDictionary(pair => DateText(pair.Key), pair => pair.Value) });
    }

    /// <summary>Days played one after another up to <paramref name="today"/>; a streak still counts while today is not played yet.</summary>
    public int Streak(DateOnly today)
    {
        var day = _bests.ContainsKey(today) ? today : today.AddDays(-1);
        var streak = 0;
        while (_bests.ContainsKey(day))
        {
            streak++;
            day = day.AddDays(-1);
        }

        return streak;
    }

    private static string? Check(DailyRecord record)
    {
        if (record.bests is null)
        {
            return "holds no bests";
        }

        if (record.bests.Count > MaxDates)
        {
            return $"holds more than {MaxDates} dates";
        }

        foreach (var (text, best) in record.bests)
        {
            if (ParseDate(text) is null || best < 0)
            {
                return $"holds \"{text}\": {best}, not a date as {DateFormat} with a score of 0 or more";
            }
        }

        return null;
    }
}
