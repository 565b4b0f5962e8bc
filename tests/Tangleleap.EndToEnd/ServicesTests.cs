/*
 * Runs the real program for 300 frames on a prepared data folder holding three reminders: one an
 * hour overdue, one due a second after the file is prepared, one due tomorrow. A script placed
 * first on PATH takes the place of notify-send and records its arguments. The outcome is then read
 * from three traces: the program's output, the script's record and the schedule file left behind.
 */
using System.Globalization;
using System.Text.Json;

namespace Tangleleap.EndToEnd;

/// <summary>The desktop's own outside services in the real program: the reminders and the trusted clock's file.</summary>
[Collection(ProgramCollection.Name)]
public sealed class ServicesTests(DesktopProgram program)
{
    [Fact]
    public void Reminders_fall_due_while_running_through_notify_send_and_those_missed_while_closed_are_listed()
    {
        var dir = program.TempDir();
        string data = Path.Combine(dir, "data"), bin = Path.Combine(dir, "bin"), record = Path.Combine(dir, "notified.txt"), trap = Path.Combine(dir, "trap");
        Directory.CreateDirectory(Path.Combine(data, "services"));
        Directory.CreateDirectory(bin);
        // A stand-in notify-send that writes down each argument it gets, bracketed.
        string fake = Path.Combine(bin, "notify-send");
        // The loop joins one call's arguments on a single line and the last echo ends it, so each
        // line of the record is one notification. Appending keeps an unwanted second call visible.
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '[%s]' \"$a\"; done >> '{record}'\necho >> '{record}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var now = DateTime.UtcNow;
        // The invariant culture and the quoted T and Z keep the UTC timestamp the same whatever
        // the machine's regional settings.
        string At(double seconds) => now.AddSeconds(seconds).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var schedule = new object[]
        {
            new { id = 1, title = "Tangleleap Vavuzor", body = "missed while closed", due = At(-3600), reschedule = true },
            new { id = 2, title = "Tangleleap Vavuzor", body = $"$(touch {trap}) `touch {trap}`; due now", due = At(1), reschedule = true },
            new { id = 3, title = "Tangleleap Vavuzor", body = "tomorrow", due = At(86400), reschedule = true },
        };
        File.WriteAllText(Path.Combine(data, "services", "notifications.json"), JsonSerializer.Serialize(schedule));

        // The PATH search takes the first match, so the script's folder has to come before the
        // inherited entries.
        var path = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var r = program.Run(["--data-dir", data, "--screenshot", Path.Combine(dir, "shot.png"), "--after-frames", "300"],
            env: new Dictionary<string, string> { ["PATH"] = path, ["TANGLELEAP_REMOTE_CONFIG"] = "off" });
        Assert.True(r.ExitCode == 0, r.Output);

        Assert.Contains("reminder due while the game was closed", r.Output);
        Assert.Contains("missed while closed", r.Output);
        // One line proves that only the second reminder was sent this way, and that its body
        // arrived as a single argument with its shell syntax unexpanded.
        Assert.Equal([$"[--app-name=Tangleleap][--][Tangleleap Vavuzor][$(touch {trap}) `touch {trap}`; due now]"], File.ReadAllLines(record));
        // This file would exist only if a shell had run the touch command in the reminder's body.
        Assert.False(File.Exists(trap));
        var left = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "services", "notifications.json"))).RootElement;
        Assert.Equal([3], left.EnumerateArray().Select(e => e.GetProperty("id").GetInt32()));
        Assert.True(File.Exists(Path.Combine(data, "services", "clock.txt")));
    }
}
