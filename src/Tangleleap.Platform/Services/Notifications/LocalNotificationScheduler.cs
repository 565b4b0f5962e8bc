using System.Text.Json;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.Notifications;

/// <summary>Shows a reminder on the desktop.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows it; false when it could not be shown.</summary>
    bool Show(ScheduledNotification notification);
}

/// <summary>
/// The desktop's scheduler: the schedule is kept in a JSON file of the data folder (written whole on each change),
/// due reminders are shown through the presenter while the game runs (<see cref="DeliverDue"/>, called about once a
/// second), and those that fell due while it was closed are listed at the next start (<see cref="MissedWhileClosed"/>
/// and one log line each).
/// </summary>
public sealed class LocalNotificationScheduler : INotificationScheduler
{
    public const string FileName = "notifications.json";

    private readonly string? _file;
    private readonly Log _log;
    private readonly INotificationPresenter _presenter;
    private readonly Func<DateTime> _utcNow;
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<ScheduledNotification> _missed = new();
    private readonly List<ScheduledNotification> _delivered = new();
    private bool _saveFailed;

    /// <param name="stateFolder">Folder of the schedule's file; nothing is kept across runs when null.</param>
    /// <param name="log">Where the missed reminders and trouble with the file go.</param>
    /// <param name="presenter">Shows the reminders that fall due while the game runs.</param>
    /// <param name="utcNow">The device clock (reminders are wall-clock appointments); the system's when null.</param>
    public LocalNotificationScheduler(string? stateFolder, Log log, INotificationPresenter presenter, Func<DateTime>? utcNow = null)
    {
        _file = stateFolder is null ? null : Path.Combine(stateFolder, FileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled.OrderBy(e => e.DueUtc).ToArray();
    public IReadOnlyList<ScheduledNotification> MissedWhileClosed => _missed;

    /// <summary>The reminders shown in this run, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Delivered => _delivered;

    public Task InitializeAsync() => Task.CompletedTask;

    public void CancelAll()
    {
        _scheduled.Clear();
        Save();
    }

    public ScheduledNotification Schedule(int id, string title, string body, DateTime dueLocal)
    {
        var due = dueLocal.Kind == DateTimeKind.Utc ? dueLocal : dueLocal.ToUniversalTime();
        var entry = new ScheduledNotification(id, title ?? "", body ?? "", due, false);
        _scheduled.Add(entry);
        Save();
        return entry;
    }

    public ScheduledNotification SetReschedule(ScheduledNotification entry, bool reschedule)
    {
        var changed = entry with { Reschedule = reschedule };
        int i = _scheduled.IndexOf(entry);
        if (i >= 0) { _scheduled[i] = changed; Save(); }
        return changed;
    }

    /// <summary>Shows every reminder that is due now and takes it off the schedule; returns how many.</summary>
    public int DeliverDue()
    {
        var now = _utcNow();
        int count = 0;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].DueUtc > now) continue;
            var e = _scheduled[i];
            _scheduled.RemoveAt(i--);
            if (!_presenter.Show(e)) _log.Info($"reminder (not shown on the desktop): {e.Title}: {e.Body}");
            _delivered.Add(e);
            count++;
        }
        if (count > 0) Save();
        return count;
    }

    private sealed record Stored(int id, string title, string body, DateTime due, bool reschedule);

    private void Load()
    {
        if (_file is null || !File.Exists(_file)) return;
        List<Stored>? stored;
        try
        {
            var bytes = File.ReadAllBytes(_file);
            if (bytes.Length > 1024 * 1024) throw new JsonException("the file is larger than a schedule can be");
            stored = JsonSerializer.Deserialize<List<Stored>>(bytes);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"reminders: the schedule in {PathText.Short(_file)} cannot be read ({e.Message}); starting with none");
            return;
        }
        var now = _utcNow();
        bool changed = false;
        foreach (var s in stored ?? new())
        {
            if (s is null) { changed = true; continue; }
            var e = new ScheduledNotification(s.id, s.title ?? "", s.body ?? "", DateTime.SpecifyKind(s.due, DateTimeKind.Utc), s.reschedule);
            if (e.DueUtc <= now)
            {
                _missed.Add(e);
                _log.Info($"reminder due while the game was closed ({e.DueUtc:yyyy-MM-dd HH:mm} UTC): {e.Title}: {e.Body}");
                changed = true;
            }
            else if (!e.Reschedule) changed = true;
            else _scheduled.Add(e);
        }
        if (changed) Save();
    }

    private void Save()
    {
        if (_file is null) return;
        try
        {
            var list = _scheduled.Select(e => new Stored(e.Id, e.Title, e.Body, e.DueUtc, e.Reschedule)).ToList();
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            AtomicFile.Write(_file, JsonSerializer.SerializeToUtf8Bytes(list, new JsonSerializerOptions { WriteIndented = true }));
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) _log.Warning($"reminders: the schedule cannot be kept in {PathText.Short(_file)} ({e.Message}); it holds for this run only");
            _saveFailed = true;
        }
    }
}
