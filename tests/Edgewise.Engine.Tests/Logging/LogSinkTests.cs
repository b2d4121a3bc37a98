/*
 * Checks the log from the static Log calls down to the file and console text. LogSinks.Start
 * installs the sinks and disposing its result ends the run, so most tests log inside a using block
 * and read the results after it. A fixed clock makes whole lines comparable, and each test gets
 * its own temporary folder.
 */
using System.Text;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Tests.Storage;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Tests.Logging;

/// <summary>
/// Log.Logger is shared static state, so these tests must not run alongside others that set it;
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Serial")]
public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds give the ".123" at the end of each expected time.
    /// </summary>
    private static readonly FixedClock _clock = new(new DateTimeOffset(2024, 5, 6, 7, 8, 9, 123, TimeSpan.Zero));
    private readonly TempFolder _folder = new();

    private string LogFile => _folder.Combine("logs", "edgewise.log");

    [Fact]
    public void The_file_holds_each_line_exactly_with_time_and_level_in_utf8_without_a_byte_order_mark()
    {
        using (LogSinks.Start(LogFile, console: false, clock: _clock))
        {
            Log.Info("实例化物体数量：0");
            Log.Warning("a warning");
            Log.Error("an error");
        }

        // Read as raw bytes, because File.ReadAllText would silently drop a byte-order mark.
        var bytes = File.ReadAllBytes(LogFile);
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
        Assert.Equal(
            "2024-05-06 07:08:09.123 [INFO] 实例化物体数量：0\n" +
            "2024-05-06 07:08:09.123 [WARN] a warning\n" +
            "2024-05-06 07:08:09.123 [ERROR] an error\n",
            new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
    }

    [Fact]
    public void Lines_are_on_disk_as_soon_as_they_are_logged()
    {
        using var sinks = LogSinks.Start(LogFile, console: false, clock: _clock);
        Log.Info("before a crash");

        // The sink still has the file open for writing, so the reader must allow shared writes or
        // the open could be refused.
        using var reader = new StreamReader(new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith("[INFO] before a crash\n", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_appends_to_the_log()
    {
        using (LogSinks.Start(LogFile, console: false, clock: _clock)) Log.Info("first run");
        using (LogSinks.Start(LogFile, console: false, clock: _clock)) Log.Info("second run");

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("second run", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_gets_info_on_output_and_trouble_on_errors()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // With a null path only the given console sink is in play, so the two writers receive
        // everything.
        using (LogSinks.Start(null, consoleSink: new ConsoleLogSink(output, errors, _clock)))
        {
            Log.Info("实例化物体数量：1");
            Log.Warning("careful");
            Log.Error("broken", new InvalidOperationException("why"));
        }

        Assert.Equal("2024-05-06 07:08:09.123 [INFO] 实例化物体数量：1\n", output.ToString());
        var trouble = errors.ToString();
        // Only the start is compared, since an exception's text may go on after its message.
        Assert.StartsWith("2024-05-06 07:08:09.123 [WARN] careful\n2024-05-06 07:08:09.123 [ERROR] broken: System.InvalidOperationException: why", trouble, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_terminal_with_a_warning()
    {
        // An ordinary file stands where the log's folder should be, so the log cannot be opened
        // below it.
        var blocker = _folder.Combine("a-file");
        File.WriteAllText(blocker, "not a folder");
        var output = new StringWriter();
        var errors = new StringWriter();

        using (var sinks = LogSinks.Start(Path.Combine(blocker, "edgewise.log"), consoleSink: new ConsoleLogSink(output, errors, _clock)))
        {
            // A null File is how the caller can tell that logging goes on without a file.
            Assert.Null(sinks.File);
            Log.Info("still logging");
        }

        Assert.Contains("[WARN] The log file", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("still logging", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Ending_the_run_puts_the_earlier_logger_back()
    {
        var earlier = new MemoryLogger();
        Log.Logger = earlier;
        // Start replaces the earlier logger and disposal restores it, so this message must not
        // reach the memory logger.
        using (LogSinks.Start(LogFile, console: false, clock: _clock)) Log.Info("to the file");
        Log.Info("to memory");

        Assert.Equal(["to memory"], earlier.Messages(LogLevel.Information));
        // Clears the static logger so that later tests do not write into this one's memory.
        Log.Logger = null!;
    }

    [Fact]
    public void A_big_log_is_kept_as_the_previous_one_and_a_new_one_begun()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        // SetLength gives the file exactly the limit in size without writing that much text, so
        // the test also shows that reaching the limit is enough to rotate.
        using (var big = new FileStream(LogFile, FileMode.Create)) big.SetLength(FileLogSink.RotateAtBytes);

        using (LogSinks.Start(LogFile, console: false, clock: _clock)) Log.Info("fresh");

        // The unchanged length shows that the old log was moved to ".1" whole, before the new line
        // was written.
        Assert.Equal(FileLogSink.RotateAtBytes, new FileInfo(LogFile + ".1").Length);
        Assert.Equal(["2024-05-06 07:08:09.123 [INFO] fresh"], File.ReadAllLines(LogFile));
    }

    public void Dispose() => _folder.Dispose();
}
