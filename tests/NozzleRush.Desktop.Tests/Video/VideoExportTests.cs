/*
 * Runs the game as a child process with video options and judges it by exit code, error output and
 * the files left behind. Successful exports, the fallback without ffmpeg and the ffmpeg failure go
 * through Export(), and MediaTool then reads the finished files. Bad input and bad options call
 * GameProcess.Run directly with their own arguments. The tests expect exit code 0 for success, 1
 * when ffmpeg fails and 2 when the input or options are refused.
 */
namespace NozzleRush.Desktop.Tests;

public sealed class VideoExportTests : IDisposable
{
    private static readonly string Replay = Path.Combine(AppContext.BaseDirectory, "Replays", "level1-win.jsonl");

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("nozzlerush-video-");

    public void Dispose() => folder.Delete(recursive: true);

    private string In(string name) => Path.Combine(folder.FullName, name);

    /// <summary>
    /// The extra options follow the common ones. The data folder lies in the temporary folder, so
    /// no real save is read or changed.
    /// </summary>
    private GameProcess Export(string output, IDictionary<string, string?>? environment, params string[] extra)
    {
        List<string> args = ["--level", "1", "--replay", Replay, "--data-dir", In("data"), "--video", output];
        args.AddRange(extra);
        return GameProcess.Run(args, environment);
    }

    [Fact]
    public void Two_seconds_of_the_level_one_replay_become_a_two_second_video()
    {
        var mp4 = In("run.mp4");
        // The game steps 60 times a second, so 120 frames make the two seconds checked below, give
        // or take one frame.
        var run = Export(mp4, null, "--frames", "120");
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Contains("video: 120/120 frames", run.stderr);

        var (width, height, frames, seconds) = MediaTool.Probe(mp4);
        Assert.Equal((540, 960, 120), (width, height, frames));
        Assert.InRange(seconds!.Value, 2.0 - 1.0 / 60, 2.0 + 1.0 / 60);
        // The run's own sound is on it, as long as the frames: the music and the first suction at least.
        var (codec, soundSeconds, peakDb) = MediaTool.Sound(mp4) ?? throw new Xunit.Sdk.XunitException("the video has no sound");
        Assert.Equal("aac", codec);
        // AAC stores sound in blocks of 1024 samples, so its length need not end exactly with the
        // last frame; hence the wider 0.05 s.
        Assert.InRange(soundSeconds, 2.0 - 0.05, 2.0 + 0.05);
        // A silent track would also have the right codec and length; the peak shows that something
        // is heard.
        Assert.True(peakDb > -30, $"the sound peaks at {peakDb} dB");
        // Mid-run the corridor, the props and the nozzle are on screen.
        MediaTool.AssertNotBlank(MediaTool.Frame(mp4, 60, In("middle.png")));
        Assert.Equal(120, run.Summary().GetProperty("videoFrames").GetInt32());
    }

    [Fact]
    public void Without_ffmpeg_the_frames_go_into_an_animated_png_and_one_line_says_so()
    {
        // The variable wins over PATH even when it points at nothing, so an ffmpeg installed on
        // the machine is not used.
        var run = Export(In("run.mp4"), new Dictionary<string, string?> { ["NOZZLERUSH_FFMPEG"] = In("no-ffmpeg-here/ffmpeg") },
            "--frames", "30", "--video-fps", "30");
        Assert.True(run.exitCode == 0, run.stderr);
        var png = In("run.png");
        // One single line must hold both the reason and the new file name, which is the requested
        // one with .png in place of .mp4.
        Assert.Single(run.stderr.Split('\n'), l => l.Contains("no ffmpeg found") && l.Contains(png));
        Assert.False(File.Exists(In("run.mp4")));

        // 30 game frames at 30 fps: every second one, 1/30 s each.
        var (width, height, frames, _) = MediaTool.Probe(png);
        Assert.Equal((540, 960, 15), (width, height, frames));
        // Probe gives no duration for this format, so the length is summed from the frame delays
        // in the file: 15 × 1/30 s = 0.5 s.
        var (declared, seconds) = MediaTool.AnimationTiming(png);
        Assert.Equal(15, declared);
        Assert.Equal(0.5, seconds, 6);
        MediaTool.AssertNotBlank(PngImage.Load(png));
    }

    [Fact]
    public void When_ffmpeg_fails_its_message_is_shown_and_no_video_is_left()
    {
        // ffmpeg knows no container for this name; it says so and stops before reading a frame.
        var output = In("run.nozzle");
        var run = Export(output, null, "--frames", "60");
        Assert.Equal(1, run.exitCode);
        Assert.Contains("ffmpeg", run.stderr);
        Assert.Contains("output format", run.stderr);
        Assert.Contains("no video written", run.stderr);
        // A partly written file under the requested name would look like a finished video.
        Assert.False(File.Exists(output));
    }

    /// <summary>
    /// The first value selects how the replay or the output path is spoiled, the second is the text
    /// the error must contain.
    /// </summary>
    [Theory]
    [InlineData("malformed", "level1.jsonl:2")]
    [InlineData("empty", "no input lines")]
    [InlineData("unwritable", "cannot write")]
    [InlineData("the replay itself", "would overwrite it")]
    public void A_bad_replay_or_output_path_is_named_before_anything_is_drawn(string fault, string said)
    {
        var replay = In("level1.jsonl");
        var first = File.ReadLines(Replay).First();
        File.WriteAllText(replay, fault switch
        {
            "malformed" => first + "\n{\"t\": \"soon\"\n",
            "empty" => "",
            _ => first + "\n",
        });
        // A plain file used as a parent folder makes the output impossible to create whatever the
        // user's rights, even for root.
        File.WriteAllText(In("a-file"), "");
        var output = fault switch
        {
            "unwritable" => In("a-file/run.mp4"),
            "the replay itself" => replay.Replace(".jsonl", ".png"), // a .png video is written under its own name
            _ => In("run.mp4"),
        };
        // Arguments are evaluated left to right: the old path is passed first, then replay takes
        // the new one, so the code below reads and replays the moved file.
        if (fault == "the replay itself")
            File.Move(replay, replay = output);
        // Taken after the move and compared after the run, to prove that the replay was not
        // overwritten.
        var before = File.ReadAllBytes(replay);
        var run = GameProcess.Run(["--level", "1", "--replay", replay, "--data-dir", In("data"), "--video", output]);
        Assert.Equal(2, run.exitCode);
        Assert.Contains(said, run.stderr);
        Assert.DoesNotContain("window: first frame", run.stderr);
        Assert.Equal(before, File.ReadAllBytes(replay));
        // When the output is the replay itself the file must still exist, so its absence is
        // checked in the other cases.
        if (output != replay)
            Assert.False(File.Exists(output));
    }

    [Theory]
    [InlineData("--headless", "--video", "v.mp4")]
    [InlineData("--video", "v.mp4", "--video-fps", "24")]
    [InlineData("--video-fps", "30")]
    [InlineData("--video-fps", "24")] // a bad value without --video once crashed the option check
    [InlineData("--video", "v.mp4", "--width", "541")]
    [InlineData("--fast-forward")]
    [InlineData("--video", "v.mp4", "--fullscreen")]
    public void Video_options_that_do_not_fit_are_usage_errors(params string[] args)
    {
        // The data folder comes last, so the options under test stay together in front of it.
        var run = GameProcess.Run([.. args, "--data-dir", In("data")]);
        Assert.Equal(2, run.exitCode);
        Assert.Contains("--", run.stderr);
        // Usage errors belong on the error stream; a script reading the standard output must get
        // nothing.
        Assert.Equal("", run.stdout);
    }
}
