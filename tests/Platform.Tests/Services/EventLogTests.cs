/*
 * Checks the JSON-lines event logs from both ends: the desktop services that write them, and the
 * reader and cursor that parse them back. Writer tests drive a manual clock, so the timestamps in
 * the expected text are exact; reader tests write the file by hand to get old, cut-off or broken
 * lines. The tests use a temporary directory of their own, deleted on disposal, and a logger whose
 * messages are captured so that warnings can be counted. A separate class measures what one flush
 * allocates.
 */
using Arcstar.Platform.Files;
using Arcstar.Platform.Services;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Tests.Services;

/// <summary>The shape of an event line (its UTC time, the mark of a run's first line) and the reader that splits runs.</summary>
public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// The 678 milliseconds show that the written time keeps its fraction of a second.
    /// </summary>
    private static readonly long Start = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).Ticks;

    /// <summary>
    /// xUnit makes a new instance for every test, so each test gets a directory of its own and runs
    /// cannot see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcstar-events-" + Guid.CreateVersion7().ToString("N"));
    private readonly List<(LogLevel Level, string Line)> _lines = [];
    private readonly Logger _log;

    public EventLogTests()
    {
        _log = new Logger { Sink = null };
        // Without a sink, this handler is how the tests see what was logged.
        _log.Written += (level, line) => _lines.Add((level, line));
    }

    public void Dispose()
    {
        // A directory that is already gone also lands here, since DirectoryNotFoundException is an
        // IOException; cleaning up must not fail a test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// This name hides the System.IO.File class inside the test class, which is why file calls
    /// below are written out in full.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Each_line_carries_its_utc_time_and_only_the_first_line_of_a_run_its_mark()
    {
        var clock = new ManualClock(Start);
        using (var run = new DesktopAnalytics(new DataFiles(_dir), _log, clock))
        {
            run.ReportEvent("level_start", [new("level_number", "1"), new("level_count", 1)]);
            clock.Advance(TimeSpan.FromSeconds(1.5));
            run.ReportEvent("stage_start");
            // Writes the two events reported so far with flushed set to true. The level_finish
            // event that follows is written when the using block disposes the service, and so
            // carries false.
            run.Flush();
            clock.Advance(TimeSpan.FromSeconds(2));
            run.ReportEvent("level_finish");
        }
        // The app events go to a file of their own, so this first line has its own run mark
        // although the analytics log in the same directory already has one.
        using (var app = new DesktopAppEvents(new DataFiles(_dir), _log, clock))
            app.LogEvent("level_end", 0, null);
        // A second service on the same file appends to it and marks its first line as a new run.
        using (var next = new DesktopAnalytics(new DataFiles(_dir), _log, clock))
            next.ReportEvent("level_start");

        // The clock gives the times: 05.678 plus 1.5 s is 07.178, and 2 s more is 09.178. It does
        // not move again, so the later runs share that last time.
        Assert.Equal(
            [
                """{"time":"2026-01-02T03:04:05.678Z","run_start":true,"event":"level_start","params":{"level_number":"1","level_count":1},"flushed":true}""",
                """{"time":"2026-01-02T03:04:07.178Z","event":"stage_start","params":{},"flushed":true}""",
                """{"time":"2026-01-02T03:04:09.178Z","event":"level_finish","params":{},"flushed":false}""",
                """{"time":"2026-01-02T03:04:09.178Z","run_start":true,"event":"level_start","params":{},"flushed":false}""",
            ],
            System.IO.File.ReadAllLines(File(DesktopAnalytics.FileName)));
        Assert.Equal(
            """{"time":"2026-01-02T03:04:09.178Z","run_start":true,"event":"level_end","value":0,"params":{},"flushed":false}""",
            Assert.Single(System.IO.File.ReadAllLines(File(DesktopAppEvents.FileName))));
        Assert.Empty(_lines);
    }

    [Fact]
    public void The_reader_takes_the_last_run_unless_told_otherwise()
    {
        Directory.CreateDirectory(_dir);
        string file = File("analytics.jsonl");
        // Holds a line from before times and marks existed, a run of two events, a run of one, and
        // a last line cut off in the middle as by a process that stopped while writing.
        System.IO.File.WriteAllText(file, """
            {"event":"old_without_time","params":{},"flushed":true}
            {"time":"2026-01-02T03:04:05.678Z","run_start":true,"event":"a","params":{"n":1},"flushed":true}
            {"time":"2026-01-02T03:04:06.000Z","event":"b","value":2.5,"params":{},"flushed":false}
            {"time":"2026-01-02T03:05:00.000Z","run_start":true,"event":"c","params":{"level_name":"level_1"},"flushed":true}
            {"time":"2026-01-02T03:05:01.000Z","event":"d","params
            """);

        Assert.Equal(["c"], EventLogReader.LastRun(file).Select(e => e.Name));
        // The unmarked first line forms a run by itself, a and b form the second, and c the third.
        // The cut-off d is left out without an error.
        Assert.Equal([1, 2, 1], EventLogReader.Runs(file).Select(r => r.Count));
        LoggedEvent b = EventLogReader.All(file)[2];
        Assert.Equal(("b", 2.5f, false, new DateTime(2026, 1, 2, 3, 4, 6, DateTimeKind.Utc), 3), (b.Name, b.Value, b.Flushed, b.Time, b.Line));
        Assert.Equal("level_1", EventLogReader.LastRun(file)[0].Param("level_name"));
        // The parameter is the number 1 in the JSON, and Param hands it back as text.
        Assert.Equal("1", EventLogReader.All(file)[1].Param("n"));
        Assert.Null(EventLogReader.All(file)[0].Time);
        Assert.Empty(EventLogReader.LastRun(File("missing.jsonl")));
    }

    [Fact]
    public void A_broken_line_before_the_end_names_the_file_and_the_line()
    {
        Directory.CreateDirectory(_dir);
        string file = File("analytics.jsonl");
        // Here the bad line has a good one after it, so it cannot be an unfinished write. It is an
        // error even though it sits in the middle of the log.
        System.IO.File.WriteAllText(file, "{\"event\":\"a\",\"params\":{}}\nnot json\n{\"event\":\"b\",\"params\":{}}\n");
        FormatException e = Assert.Throws<FormatException>(() => EventLogReader.LastRun(file));
        Assert.StartsWith($"{file}:2: not an event line", e.Message);
    }

    [Fact]
    public void A_cursor_reads_each_line_once_leaves_a_line_still_being_written_and_names_a_broken_one()
    {
        Directory.CreateDirectory(_dir);
        string file = File("analytics.jsonl");
        // The cursor may be made before its file exists; reading then gives no events.
        var cursor = new EventLogCursor(file);
        Assert.Empty(cursor.ReadNew());

        System.IO.File.WriteAllText(file, "{\"event\":\"a\",\"params\":{}}\n\n{\"event\":\"b\",\"params\":{}}\n{\"event\":\"c\",\"par");
        Assert.Equal(["a", "b"], cursor.ReadNew().Select(e => e.Name));
        System.IO.File.AppendAllText(file, "ams\":{}}\nnot json\n");
        FormatException e = Assert.Throws<FormatException>(() => cursor.ReadNew());
        Assert.StartsWith($"{file}:5: not an event line", e.Message);

        // The replaced file is shorter than what the cursor has already read, so its position no
        // longer means anything, and it reports that instead of starting over.
        System.IO.File.WriteAllText(file, "{\"event\":\"d\",\"params\":{}}\n");
        Assert.Contains("shorter than", Assert.Throws<FormatException>(() => cursor.ReadNew()).Message);
    }

    [Fact]
    public void Writes_that_keep_failing_warn_once_and_keep_the_events()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands at the path of the data directory, so no log can be created below it
        // and every flush fails.
        System.IO.File.WriteAllText(File("blocker"), "a file where the data directory should be");
        using var analytics = new DesktopAnalytics(new DataFiles(File("blocker")), _log, new ManualClock(Start));
        for (int i = 0; i < 3; i++)
        {
            analytics.ReportEvent("e" + i);
            analytics.Flush();
        }
        // All three events are still waiting after three failed flushes, and the failures together
        // gave a single warning.
        Assert.Equal(3, analytics.PendingCount);
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines).Level);
    }
}

/// <summary>What a flush of the event log allocates, counted with no other test running.</summary>
[Collection(AllocationCollection.Name)]
public sealed class EventLogAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcstar-events-" + Guid.CreateVersion7().ToString("N"));
    private readonly Logger _log = new() { Sink = null };

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_flush_in_play_allocates_the_entry_and_the_file_s_opening_not_copies_of_the_text()
    {
        using var analytics = new DesktopAnalytics(new DataFiles(_dir), _log, new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).Ticks));
        // Built before counting starts, so the array and the boxed 150 are not part of the
        // measured bytes.
        KeyValuePair<string, object>[] parameters = [new("amount", 150), new("source", "level_reward")];
        // The first flush makes the buffer and the writer that the others reuse.
        analytics.ReportEvent("coins_change", parameters);
        analytics.Flush();

        // The counter covers the current thread, so it sees the report and the flush as far as
        // they run on the caller.
        long before = GC.GetAllocatedBytesForCurrentThread();
        analytics.ReportEvent("coins_change", parameters);
        analytics.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 2048, $"a flush of one event allocated {allocated} bytes");
        // Two lines in the file show that the measured flush did write its event; a flush that did
        // nothing would also pass the limit.
        Assert.Equal(2, System.IO.File.ReadAllLines(Path.Combine(_dir, DesktopAnalytics.FileName)).Length);
    }
}
