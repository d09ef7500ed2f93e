/*
 * Turns the program's arguments into a LaunchOptions and hands it to a launch function, whose
 * result becomes the exit code. Run declares each option with its own parser or validator, gathers
 * them under one root command, adds the rules that tie options together, and only then parses.
 * Parsers and validators report by adding errors to their result rather than throwing, so one run
 * can list several mistakes. Any error ends Run with UsageError before launch is called. To add an
 * option, declare it, put it in the root command's list and copy its value into LaunchOptions.
 */
using System.CommandLine;

namespace NozzleRush.Desktop;

/// <summary>The game's command line. Every option is listed by --help; a bad value is an error with exit code 2.</summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>The widest window side the window host is asked for.</summary>
    public const long MaxWindowSide = 16384;

    /// <summary>The game's own frame rate: a captured second of play looks as it played.</summary>
    public const int DefaultCaptureFps = 60;

    /// <summary>
    /// Upper bound of --capture-fps, also quoted in its help text; small enough for the cast to int
    /// when the options are filled in.
    /// </summary>
    public const int MaxCaptureFps = 1000;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or a parse error naming the option.</summary>
    private static long? ParseInRange(System.CommandLine.Parsing.ArgumentResult r, string option, long min, long max)
    {
        // An argument without a token reads as empty text, which fails the parse below and gets
        // the "needs a whole number" message.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass, whatever the system's locale: spaces,
        // thousands separators and decimal points are refused.
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            // Tells a number too large for a long from text that is no number.
            // 99999999999999999999 fails TryParse but is all digits, so the message gives the
            // range; 1.5 gets "needs a whole number". The second length test is for a lone "-":
            // nothing is left after trimming, and All is true for an empty sequence.
            var digits = text.Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit) && text.TrimStart('-', '+').Length > 0;
            r.AddError(digits ? $"{option} must be from {min} to {max}, got {text}" : $"{option} needs a whole number, got '{text}'");
            // Null also stands for an option not given. The two are not confused, because the
            // error just added makes Run return before the values are read.
            return null;
        }
        if (value < min || value > max)
        {
            r.AddError($"{option} must be from {min} to {max}, got {value}");
            return null;
        }
        return value;
    }

    /// <summary>
    /// Returns UsageError, after writing the errors to standard error, when the arguments do not
    /// parse; otherwise what the invoked action returns. The caller supplies launch, so this class
    /// does not depend on how a run is started.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window at a fixed 1/60 s frame time and print a JSON summary at the end",
        };
        // Nullable, so that "not given" stays distinct from a number; the --screenshot rule on the
        // root command relies on this.
        var frames = new Option<long?>("--frames")
        {
            Description = "Stop after N frames (N ≥ 1)",
            HelpName = "N",
        };
        // The upper bound is the type's own, so only numbers below 1 or too large for a long fail
        // the range.
        frames.CustomParser = r => ParseInRange(r, "--frames", 1, long.MaxValue);
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the saved store, logs, statistics and screenshots (default: $XDG_DATA_HOME/NozzleRush or ~/.local/share/NozzleRush)",
            HelpName = "DIR",
        };
        // A folder that does not exist yet is accepted here; only blank text and the path of an
        // existing file are refused.
        dataDir.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value))
                r.AddError("--data-dir needs a folder path");
            else if (File.Exists(value))
                r.AddError($"--data-dir {value}: this is a file, not a folder");
        });
        var content = new Option<string?>("--content")
        {
            Description = "Folder of the game's content documents (default: the content folder next to the program)",
            HelpName = "DIR",
        };
        // Unlike --data-dir, this folder is read from, so it must already exist.
        content.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || !Directory.Exists(value))
                r.AddError($"--content {value}: no such folder");
        });

        var scene = new Option<string?>("--scene")
        {
            Description = "Load this scene instead of the game's start scene (demo scenes: " + string.Join(", ", Demos.DemoScenes.Names) + ")",
            HelpName = "NAME",
        };

        var level = new Option<long?>("--level")
        {
            Description = "Play level N (1 is the first, up to 1000000) this run instead of the saved one; the saved level stays as it was",
            HelpName = "N",
        };
        // The bound also matters for the cast to int in the launch options: a larger value is
        // stopped here instead of wrapping round.
        level.CustomParser = r => ParseInRange(r, "--level", 1, GameManager.MaxLevel);
        var lang = new Option<NozzleRush.Engine.SystemLanguage?>("--lang")
        {
            Description = "Language of the captions instead of the system's: a locale name (en, zh-CN, zh-TW, fr…) or the text table's code (EN, ZH, ZT)",
            HelpName = "CODE",
        };
        // LanguageOption.Parse does the matching and gives null for text it does not know. Null
        // alone would look like an option not given, so the error has to be added here.
        lang.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            var language = LanguageOption.Parse(text);
            if (language is null)
                r.AddError($"--lang {text}: not a language this game knows (try en, zh-CN or zh-TW)");
            return language;
        };
        var channel = new Option<string?>("--channel")
        {
            Description = "Publisher channel the simulated publisher reports (default: the one in content/publisher.yaml)",
            HelpName = "NAME",
        };
        // Only a blank name is refused; the name is not compared with any list of channels here.
        channel.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
                r.AddError("--channel needs a channel name");
        });
        var record = new Option<string?>("--record")
        {
            Description = "Record this run's input to a replay file (one JSON line per change)",
            HelpName = "FILE",
        };
        // The file need not exist, and an existing one is accepted; what is refused is a blank
        // value or the path of an existing folder.
        record.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || Directory.Exists(value))
                r.AddError($"--record {value}: needs a file path");
        });
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a replay file in place of the keyboard and mouse; a headless or --fixed-step run ends when it does",
            HelpName = "FILE",
        };
        // The file is only looked up here, not opened, so its contents are not checked at this
        // stage.
        replay.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || !File.Exists(value))
                r.AddError($"--replay {value}: no such file");
        });
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "Step the window by the replay's frame time (1/60 s) however long a frame takes to draw, so a --replay plays exactly as it does headless",
        };
        var fastForward = new Option<bool>("--fast-forward")
        {
            Description = "With --fixed-step: draw frames as fast as the machine can instead of at the game's frame rate (the replay still plays exactly as headless)",
        };
        var video = new Option<string?>("--video")
        {
            Description = "Render the run (a --replay, or whatever input drives it) to a video file at --width × --height through ffmpeg (on PATH, or the one NOZZLERUSH_FFMPEG names); without it an animated PNG (FILE.png) is written instead. Implies --fixed-step, and --fast-forward when a --replay or --autoplay drives the run",
            HelpName = "FILE",
        };
        // The test for a closing slash catches a folder that does not exist yet: "out/" passes
        // Directory.Exists as false but still names no file.
        video.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || Directory.Exists(value) || value.EndsWith('/'))
                r.AddError($"--video {value}: needs a file path (such as run.mp4)");
        });
        var videoFps = new Option<long?>("--video-fps")
        {
            Description = "Frames per second of the --video file: 60 (every frame, the default) or 30 (every second frame)",
            HelpName = "FPS",
        };
        // Checks twice: the range first, then the two rates allowed. 45 passes the range and fails
        // the second test. 0 fails the range and comes back as null, which skips the second test,
        // so the user sees one message and not two.
        videoFps.CustomParser = r =>
        {
            var value = ParseInRange(r, "--video-fps", 1, 1000);
            if (value is not null and not (30 or 60))
            {
                r.AddError($"--video-fps must be 30 or 60, got {value}");
                return null;
            }
            return value;
        };
        var checkContent = new Option<bool>("--check-content")
        {
            Description = "Load every content document, print every error with its file, line, column and field, and exit (0 when clean, 1 otherwise)",
        };

        // The default of 540 is not set on the option. Null comes through when it is left out, and
        // the number is filled in twice below, in the --video size rule and in the launch options;
        // the two must agree, and so must the help text. The same goes for the height's 960.
        var width = new Option<long?>("--width")
        {
            Description = "Window width in pixels (160 to 16384, default 540); headless too, so a replay recorded at another size plays alike",
            HelpName = "PIXELS",
        };
        width.CustomParser = r => ParseInRange(r, "--width", 160, MaxWindowSide);
        var height = new Option<long?>("--height")
        {
            Description = "Window height in pixels (160 to 16384, default 960); headless too",
            HelpName = "PIXELS",
        };
        height.CustomParser = r => ParseInRange(r, "--height", 160, MaxWindowSide);
        var fullscreen = new Option<bool>("--fullscreen")
        {
            Description = "Start full screen (F11 switches at any time)",
        };
        // Has no validator of its own. Its ties to --frames and --headless are checked on the root
        // command, where the other options' values can be seen.
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "With --frames N: write the last frame to this PNG file, then exit",
            HelpName = "FILE",
        };
        var cueLog = new Option<string?>("--cue-log")
        {
            Description = "At the end of the run, write every sound started (frame, time, cue, pitch, volume) to this file",
            HelpName = "FILE",
        };
        var captureFrames = new Option<string?>("--capture-frames")
        {
            Description = "Record every frame as a numbered PNG file (image_0001.png, …) into this folder, made if missing; the game clock advances exactly 1 / --capture-fps seconds a frame however slowly it draws, so each second of play is that many images",
            HelpName = "DIR",
        };
        // Left without a default for the parser, so that the root command can tell whether it was
        // given; the default is filled in with the launch options.
        var captureFps = new Option<long?>("--capture-fps")
        {
            Description = $"With --capture-frames: frames per second of game time (1 to {MaxCaptureFps}, default {DefaultCaptureFps})",
            HelpName = "FPS",
        };
        captureFps.CustomParser = r => ParseInRange(r, "--capture-fps", 1, MaxCaptureFps);
        // A missing folder passes, as the help text promises to make it; a blank value or an
        // existing file does not.
        captureFrames.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value))
                r.AddError("--capture-frames needs a folder path");
            else if (File.Exists(value))
                r.AddError($"--capture-frames {value}: this is a file, not a folder");
        });
        var renderScale = new Option<float?>("--render-scale")
        {
            Description = "Draw the 3D view at this fraction of the window size (0.25 to 2; overrides the game's setting)",
            HelpName = "SCALE",
        };
        renderScale.CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The finite test is needed as well as the range: NaN parses as a float, and both
            // range comparisons below are false for it, so it would get through. Infinity is
            // turned away here too, with the "needs a number" message.
            if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                r.AddError($"--render-scale needs a number, got '{text}'");
                return null;
            }
            if (value < Engine.RenderState.MinRenderScale || value > Engine.RenderState.MaxRenderScale)
            {
                // Quotes the text as typed, not the parsed float, so the user sees what they
                // wrote.
                r.AddError($"--render-scale must be from {Engine.RenderState.MinRenderScale} to {Engine.RenderState.MaxRenderScale}, got {text}");
                return null;
            }
            return value;
        };
        var pauseOnFocusLoss = new Option<bool>("--pause-on-focus-loss")
        {
            Description = "Stop the game while its window is not focused",
        };

        var font = new Option<string?>("--font")
        {
            Description = "Font file for UI and 3D text, e.g. one with Chinese glyphs (FILE#N picks face N of a .ttc collection; default: found through fontconfig)",
            HelpName = "FILE",
        };
        font.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            // The value may carry a face number, as in FILE#N, so the path is split off before the
            // file is looked up; testing the whole value would look for a file with "#N" in its
            // name. A null value becomes an empty path, which File.Exists reports as missing.
            var path = value is null ? "" : NozzleRush.Engine.Raylib.Text.FontLocator.ParseSetting(value).path;
            if (!File.Exists(path))
                r.AddError($"--font {value}: no such file");
        });

        var dev = new Option<bool>("--dev")
        {
            Description = "Developer keys: Space switches the nozzle between sucking and shooting, left Shift and left Ctrl slow time, W wins and F fails the level being played; in play a NEXT LEVEL button and the frame rate show under the level's number (also in the debug menu)",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the built-in player play through the pointer, as a person would: it presses PLAY, NEXT and TRY AGAIN where they are drawn, holds, and aims at the nearest threat or prop (headless or in the window; with --record FILE its input is written as a replay)",
        };
        var oneLevel = new Option<bool>("--one-level")
        {
            Description = "With --autoplay: end the run at the first end screen (the level won or lost) instead of pressing on; with --record, one level's replay",
        };
        var takeMultiplier = new Option<bool>("--take-multiplier")
        {
            Description = "With --autoplay: take each win's reward through the needle multiplier where the win screen offers it (stop the needle, take the score, continue) instead of the plain reward",
        };
        // The number of random runs comes from LevelCheckRun.RandomRuns, so the help text follows
        // that constant.
        var checkLevels = new Option<bool>("--check-levels")
        {
            Description = "Play every level headless and print a row per level: won by the autoplayer (time, gems; every second level's reward taken through the needle multiplier), idle play ends within the level's walk and 20 s without standing still, " + LevelCheckRun.RandomRuns + " seeded random-input runs end without an error (a level that does not load fails its row); exit 1 on a failing row (--level N checks one level, --content DIR another content folder)",
        };
        var recordReplays = new Option<string?>("--record-replays")
        {
            Description = "With --check-levels: keep each level's winning autoplayer run as DIR/levelN-win.jsonl (how the tests' replays are recorded)",
            HelpName = "DIR",
        };
        // As with --data-dir, a folder that does not exist yet is accepted.
        recordReplays.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value))
                r.AddError("--record-replays needs a folder path");
            else if (File.Exists(value))
                r.AddError($"--record-replays {value}: this is a file, not a folder");
        });
        var watch = new Option<bool>("--watch")
        {
            Description = "In the window: reload the level being played when a file under the content folder changes, keeping the level; a broken edit shows its error and keeps the last good level",
        };

        // The parser knows only the options listed here. One that is declared above but left out
        // would be rejected as an unknown argument when a user typed it.
        var root = new RootCommand("NozzleRush: walk the corridors, suck everything up, shoot it back out.")
        {
            headless,
            frames,
            dataDir,
            content,
            scene,
            level,
            lang,
            channel,
            record,
            replay,
            fixedStep,
            fastForward,
            video,
            videoFps,
            checkContent,
            width,
            height,
            fullscreen,
            screenshot,
            cueLog,
            captureFrames,
            captureFps,
            renderScale,
            pauseOnFocusLoss,
            font,
            dev,
            autoplay,
            oneLevel,
            takeMultiplier,
            checkLevels,
            recordReplays,
            watch,
        };
        // Rules between options, which no single option's validator can judge. The blocks do not
        // return early, so a command line that breaks several rules gets a message for each.
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) is not null && r.GetValue(frames) is null)
                r.AddError("--screenshot needs --frames N (the screenshot is of the last frame)");
            // One message covers both options, since either of them needs a drawn frame.
            if (r.GetValue(headless) && (r.GetValue(screenshot) is not null || r.GetValue(captureFrames) is not null))
                r.AddError("--screenshot and --capture-frames need the window; leave out --headless");
            if (r.GetValue(video) is not null)
            {
                if (r.GetValue(headless))
                    r.AddError("--video draws every frame in the window; leave out --headless");
                if (r.GetValue(fullscreen))
                    r.AddError("--video records a window of --width × --height; leave out --fullscreen");
                // Uses the size the run would really get, defaults included: --width 541 alone is
                // refused as 541 × 960, while leaving both out gives 540 × 960, which is even both
                // ways.
                var (w, h) = (r.GetValue(width) ?? 540, r.GetValue(height) ?? 960);
                if (w % 2 != 0 || h % 2 != 0)
                    r.AddError($"--video needs an even --width and --height (video is encoded in 2 × 2 blocks), got {w} × {h}");
            }
            else if (r.GetResult(videoFps) is not null)
            {
                // Reached only without --video. The test is for the option's presence, not its
                // value, so even --video-fps 60, which equals the default, is refused here.
                r.AddError("--video-fps needs --video FILE");
            }
            // Presence again, for the same reason: the default rate would otherwise hide that the
            // option was typed without its folder.
            if (r.GetResult(captureFps) is not null && r.GetValue(captureFrames) is null)
                r.AddError("--capture-fps needs --capture-frames DIR");
            // Each would supply the run's input, so giving both leaves no single source.
            if (r.GetValue(autoplay) && r.GetValue(replay) is not null)
                r.AddError("--autoplay and --replay both drive the input; use one");
            if (r.GetValue(oneLevel) && !r.GetValue(autoplay))
                r.AddError("--one-level needs --autoplay");
            if (r.GetValue(takeMultiplier) && !r.GetValue(autoplay))
                r.AddError("--take-multiplier needs --autoplay");
            // --record-replays is absent from this test because it belongs with --check-levels;
            // the next rule requires the pair.
            if (r.GetValue(checkLevels) && (r.GetValue(record) is not null || r.GetValue(replay) is not null || r.GetValue(autoplay) || r.GetValue(video) is not null))
                r.AddError("--check-levels plays its own runs headless; leave out --record, --replay, --autoplay and --video (--record-replays DIR keeps the won runs)");
            if (r.GetValue(recordReplays) is not null && !r.GetValue(checkLevels))
                r.AddError("--record-replays needs --check-levels");
            if (r.GetValue(watch) && (r.GetValue(headless) || r.GetValue(checkLevels)))
                r.AddError("--watch reloads the level in the window; leave out --headless and --check-levels");
            // --video is let through without --fixed-step because it switches the fixed step on by
            // itself in the launch options below.
            if (r.GetValue(fastForward) && !r.GetValue(fixedStep) && r.GetValue(video) is null)
                r.AddError("--fast-forward needs --fixed-step (a game on the wall clock cannot run faster than it)");
        });
        // Runs only when parsing left no errors, so values are copied without further checks. The
        // casts to int rely on the ranges enforced above, such as 16384 for a window side. Implied
        // settings are worked out here: --video alone turns on fixedStep but not fastForward, and
        // --video with --replay or --autoplay turns on both.
        root.SetAction(parse => launch(new LaunchOptions
        {
            headless = parse.GetValue(headless),
            frames = parse.GetValue(frames),
            dataDir = parse.GetValue(dataDir),
            contentDir = parse.GetValue(content),
            scene = parse.GetValue(scene),
            level = (int?)parse.GetValue(level),
            lang = parse.GetValue(lang),
            channel = parse.GetValue(channel),
            record = parse.GetValue(record),
            replay = parse.GetValue(replay),
            fixedStep = parse.GetValue(fixedStep) || parse.GetValue(video) is not null,
            // A recorded run can be drawn as fast as the machine goes; a person playing needs the real pace.
            fastForward = parse.GetValue(fastForward) || (parse.GetValue(video) is not null && (parse.GetValue(replay) is not null || parse.GetValue(autoplay))),
            video = parse.GetValue(video),
            videoFps = (int)(parse.GetValue(videoFps) ?? 60),
            checkContent = parse.GetValue(checkContent),
            width = (int)(parse.GetValue(width) ?? 540),
            height = (int)(parse.GetValue(height) ?? 960),
            fullscreen = parse.GetValue(fullscreen),
            screenshot = parse.GetValue(screenshot),
            cueLog = parse.GetValue(cueLog),
            captureFrames = parse.GetValue(captureFrames),
            captureFps = (int)(parse.GetValue(captureFps) ?? DefaultCaptureFps),
            renderScale = parse.GetValue(renderScale),
            pauseOnFocusLoss = parse.GetValue(pauseOnFocusLoss),
            font = parse.GetValue(font),
            dev = parse.GetValue(dev),
            autoplay = parse.GetValue(autoplay),
            oneLevel = parse.GetValue(oneLevel),
            takeMultiplier = parse.GetValue(takeMultiplier),
            checkLevels = parse.GetValue(checkLevels),
            recordReplays = parse.GetValue(recordReplays),
            watch = parse.GetValue(watch),
        }));

        // Runs the custom parsers and the validators and collects their errors; nothing is
        // launched yet.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Errors go to standard error, which keeps standard output free for what a run prints,
            // such as the JSON summary.
            foreach (var error in result.Errors)
                Console.Error.WriteLine($"nozzlerush: {error.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        // Calls the action set above, or the library's own one for --help, in which case launch is
        // not called.
        return result.Invoke();
    }
}
