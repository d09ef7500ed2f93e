/*
 * Writes through a real logger to a temporary folder and reads the file back, checking line
 * format, the listeners and the allocation cost of logging from a character buffer. The file is
 * closed before each read, by disposing the logger in one test and by CloseFile in the other.
 * Console output is turned off throughout.
 */
using System.Text.RegularExpressions;

namespace NozzleRush.Engine.Tests.Logging;

public sealed class LoggerTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so each gets its own folder, which
    /// Dispose removes with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void File_lines_carry_a_stamp_and_the_kind_and_long_messages_come_out_whole()
    {
        // The logs folder does not exist yet; opening the file has to create it.
        var path = Path.Combine(dir, "logs", "game.log");
        var heard = new List<string>();
        var longText = new string('x', 1000) + "end";
        using (var log = new Logger { consoleEnabled = false })
        {
            log.messageReceived += (message, _, _) => heard.Add(message);
            log.OpenFile(path);
            log.Info("first");
            log.Warning(longText);
            log.Info("TopRowBricks:3");
            log.Error("broken");
        }
        var lines = File.ReadAllLines(path);
        var stamp = @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
        Assert.Matches(stamp + @"\[info\] first$", lines[0]);
        Assert.Matches(stamp + @"\[warning\] x{1000}end$", lines[1]);
        Assert.Matches(stamp + @"\[info\] TopRowBricks:3$", lines[2]);
        Assert.Matches(stamp + @"\[error\] broken$", lines[3]);
        // An error is followed by its stack trace.
        Assert.True(lines.Length > 4 && Regex.IsMatch(lines[4], @"^\s+at "), string.Join('\n', lines));
        Assert.Equal(["first", longText, "TopRowBricks:3", "broken"], heard);
    }

    [Fact]
    public void A_line_from_a_buffer_is_logged_as_written_and_made_a_string_only_for_a_listener_of_every_message()
    {
        var path = Path.Combine(dir, "game.log");
        var errors = new List<(string message, LogType type)>();
        using var log = new Logger { consoleEnabled = false };
        log.OpenFile(path);
        // Only the error listener is attached during the measurement; it must not cause info lines
        // to be turned into strings.
        log.errorReceived += (message, _, type) => errors.Add((message, type));
        Span<char> text = stackalloc char[16];
        3.25f.TryFormat(text, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        // One call before measuring lets one-time work such as compilation allocate outside the
        // count.
        log.Info(text[..length]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            log.Info(text[..length]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.Warning("careful");
        log.Error("broken");
        log.Assert(false, "wrong");
        // The warning is absent: this listener hears errors and failed assertions, the latter with
        // a prefix added to the message.
        Assert.Equal([("broken", LogType.Error), ("Assertion failed: wrong", LogType.Assert)], errors);

        var heard = new List<string>();
        log.messageReceived += (message, _, _) => heard.Add(message);
        log.Info(text[..length]);
        Assert.Equal(["3.25"], heard);
        log.CloseFile();
        var lines = File.ReadAllLines(path).Where(l => l.Contains("[info]")).ToList();
        // One warm-up line, twenty measured ones and one with the listener attached make 22.
        Assert.Equal(22, lines.Count);
        Assert.All(lines, l => Assert.EndsWith("[info] 3.25", l));
    }
}
