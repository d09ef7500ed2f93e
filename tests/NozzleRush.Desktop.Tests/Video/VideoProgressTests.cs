/*
 * Checks the text a video export reports about itself. The theory feeds VideoProgress.Line fixed
 * counts and times, so no clock is involved; the fact drives a whole Start, Frame, End run into a
 * StringWriter.
 */
using NozzleRush.Desktop.Video;

namespace NozzleRush.Desktop.Tests;

public sealed class VideoProgressTests
{
    /// <summary>
    /// The time left is the frames still to do at the average pace: 600 frames in 10 s is 60 a
    /// second, so the other 6000 need 100 s, shown as 1:40. With no frames done there is no pace to
    /// reckon with.
    /// </summary>
    [Theory]
    [InlineData(30, 120L, 1.0, false, "video: 30/120 frames (25%), 0:03 left")]
    [InlineData(600, 6600L, 10.0, false, "video: 600/6600 frames (9%), 1:40 left")]
    [InlineData(0, 120L, 0.0, false, "video: 0/120 frames (0%), time left unknown")]
    [InlineData(120, 120L, 2.0, true, "video: 120/120 frames (100%), done")]
    [InlineData(90, null, 1.5, false, "video: 90 frames (60.0 frames/s)")]
    public void The_line_tells_frames_done_and_time_left_at_the_pace_so_far(long done, long? total, double seconds, bool finished, string line) =>
        Assert.Equal(line, VideoProgress.Line(done, total, seconds, finished));

    [Fact]
    public void Into_a_log_a_line_is_added_now_and_then_and_a_failed_export_says_where_it_stopped()
    {
        var log = new StringWriter();
        var progress = new VideoProgress(log, rewrite: false, totalFrames: 100);
        progress.Start();
        // Forty frames in a tight loop may add only the line for frame 1; End adds the second of
        // the two lines counted below.
        for (var i = 1; i <= 40; i++)
            progress.Frame(i);
        progress.End(40, whole: false);
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("video: 1/100 frames", lines[0]);
        Assert.Equal("video: stopped after 40 frames", lines[^1]);
        Assert.Equal(2, lines.Length);
    }
}
