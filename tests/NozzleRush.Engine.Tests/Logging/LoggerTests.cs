using System.Text.RegularExpressions;

namespace NozzleRush.Engine.Tests.Logging;

public sealed class LoggerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nozzlerush-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void File_lines_carry_a_stamp_and_the_kind_and_long_messages_come_out_whole()
    {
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
}
