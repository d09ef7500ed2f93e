using System.CommandLine;

namespace NozzleRush.Desktop;

/// <summary>The game's command line. Every option is listed by --help; a bad value is an error with exit code 2.</summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>A whole number of at least <paramref name="min"/>, or a parse error naming the option.</summary>
    private static long? ParseAtLeast(System.CommandLine.Parsing.ArgumentResult r, string option, long min)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            r.AddError($"{option} needs a whole number, got '{text}'");
            return null;
        }
        if (value < min)
        {
            r.AddError($"{option} must be at least {min}, got {value}");
            return null;
        }
        return value;
    }

    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window at a fixed 1/60 s frame time and print a JSON summary at the end",
        };
        var frames = new Option<long?>("--frames")
        {
            Description = "Stop after N frames (N ≥ 1)",
            HelpName = "N",
        };
        frames.CustomParser = r => ParseAtLeast(r, "--frames", 1);
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the saved store, logs, statistics and screenshots (default: $XDG_DATA_HOME/NozzleRush or ~/.local/share/NozzleRush)",
            HelpName = "DIR",
        };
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
        content.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || !Directory.Exists(value))
                r.AddError($"--content {value}: no such folder");
        });

        var scene = new Option<string?>("--scene")
        {
            Description = "Load this scene instead of the game's start scene (demo scenes: " + string.Join(", ", Demos.DemoScenes.All.Select(d => d.Name)) + ")",
            HelpName = "NAME",
        };

        var level = new Option<long?>("--level")
        {
            Description = "Play level N (1 is the first) this run instead of the saved one",
            HelpName = "N",
        };
        level.CustomParser = r => ParseAtLeast(r, "--level", 1);
        var lang = new Option<NozzleRush.Engine.SystemLanguage?>("--lang")
        {
            Description = "Language of the captions instead of the system's: a locale name (en, zh-CN, zh-TW, fr…) or the text table's code (EN, ZH, ZT)",
            HelpName = "CODE",
        };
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
        record.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || Directory.Exists(value))
                r.AddError($"--record {value}: needs a file path");
        });
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a replay file in place of the keyboard and mouse; a headless run ends when it does",
            HelpName = "FILE",
        };
        replay.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value) || !File.Exists(value))
                r.AddError($"--replay {value}: no such file");
        });
        var checkContent = new Option<bool>("--check-content")
        {
            Description = "Load every content document, print every error with its file, line and field, and exit (0 when clean, 1 otherwise)",
        };

        var width = new Option<long?>("--width")
        {
            Description = "Window width in pixels (default 540)",
            HelpName = "PIXELS",
        };
        width.CustomParser = r => ParseAtLeast(r, "--width", 160);
        var height = new Option<long?>("--height")
        {
            Description = "Window height in pixels (default 960)",
            HelpName = "PIXELS",
        };
        height.CustomParser = r => ParseAtLeast(r, "--height", 160);
        var fullscreen = new Option<bool>("--fullscreen")
        {
            Description = "Start full screen (F11 switches at any time)",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "With --frames N: write the last frame to this PNG file, then exit",
            HelpName = "FILE",
        };
        var captureFrames = new Option<string?>("--capture-frames")
        {
            Description = "Write every frame as a numbered PNG file into this folder",
            HelpName = "DIR",
        };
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
            if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                r.AddError($"--render-scale needs a number, got '{text}'");
                return null;
            }
            if (value < Engine.RenderState.MinRenderScale || value > Engine.RenderState.MaxRenderScale)
            {
                r.AddError($"--render-scale must be from {Engine.RenderState.MinRenderScale} to {Engine.RenderState.MaxRenderScale}, got {text}");
                return null;
            }
            return value;
        };
        var pauseOnFocusLoss = new Option<bool>("--pause-on-focus-loss")
        {
            Description = "Stop the game while its window is not focused",
        };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "Advance the window's frames by the headless host's fixed 1/60 s with repeatable physics, so a replay shows exactly what a headless run computes",
        };

        var font = new Option<string?>("--font")
        {
            Description = "Font file for UI and 3D text, e.g. one with Chinese glyphs (FILE#N picks face N of a .ttc collection; default: found through fontconfig)",
            HelpName = "FILE",
        };
        font.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string?>();
            var path = value is null ? "" : NozzleRush.Engine.Raylib.Text.FontLocator.ParseSetting(value).path;
            if (!File.Exists(path))
                r.AddError($"--font {value}: no such file");
        });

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
            checkContent,
            width,
            height,
            fullscreen,
            screenshot,
            captureFrames,
            renderScale,
            pauseOnFocusLoss,
            fixedStep,
            font,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) is not null && r.GetValue(frames) is null)
                r.AddError("--screenshot needs --frames N (the screenshot is of the last frame)");
            if (r.GetValue(headless) && (r.GetValue(screenshot) is not null || r.GetValue(captureFrames) is not null))
                r.AddError("--screenshot and --capture-frames need the window; leave out --headless");
        });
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
            checkContent = parse.GetValue(checkContent),
            width = (int)(parse.GetValue(width) ?? 540),
            height = (int)(parse.GetValue(height) ?? 960),
            fullscreen = parse.GetValue(fullscreen),
            screenshot = parse.GetValue(screenshot),
            captureFrames = parse.GetValue(captureFrames),
            renderScale = parse.GetValue(renderScale),
            pauseOnFocusLoss = parse.GetValue(pauseOnFocusLoss),
            fixedStep = parse.GetValue(fixedStep),
            font = parse.GetValue(font),
        }));

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                Console.Error.WriteLine($"nozzlerush: {error.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        return result.Invoke();
    }
}
