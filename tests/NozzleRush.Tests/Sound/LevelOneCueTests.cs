using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Sound;

/// <summary>The sounds of a scripted level-1 run, read from the cue log: what started, at which frame.</summary>
public sealed class LevelOneCueTests
{
    [Fact]
    public void The_suction_loop_follows_the_hold_each_swallow_pops_once_and_the_win_sounds_its_fanfare_once()
    {
        using var game = Autopilot.StartGame();
        var gm = GameManager.Instance!;
        var board = SoundBoard.instance!;
        var log = board.cueLog;
        var pilot = new Autopilot(game);

        // The theme's track is on the music player, playing.
        var bgm = HalvoManager.instance!.BGM!;
        var theme = EngineObject.FindObjectOfType<LevelEnvironment>()!.Name;
        Assert.Same(board.themeMusic[theme.Split(' ')[0]].clip, bgm.clip);
        Assert.True(bgm.isPlaying);

        pilot.Press("UI/MainUI/StartButton");
        Assert.Equal(GameManager.State.Playing, gm.currentState);
        Assert.Contains(log.ToList(), r => r.cue == SoundCue.UIClick);
        var nozzle = gm.player!.Nozzle!;

        // Every frame: each object the nozzle was pulling that is gone from it and switched off was swallowed.
        var swallowed = 0;
        var crowded = false;
        var previous = new List<Suckable>();
        var winFrame = -1;
        void Watch()
        {
            if (gm.currentState == GameManager.State.Playing)
            {
                swallowed += previous.Count(t => !t.gameObject.activeSelf && !nozzle.ActiveTargets.Contains(t));
                crowded |= nozzle.ActiveTargets.Count >= 2 && board.suctionPitch > 1.05f;
            }
            else if (winFrame < 0)
            {
                winFrame = Time.frameCount;
            }
            previous.Clear();
            previous.AddRange(nozzle.ActiveTargets);
        }

        // A short hold: the loop starts on the frame the press is seen and stops on the frame it ends.
        game.PointerDown(Autopilot.CentreOf("UI/MainUI/StartButton") - new System.Numerics.Vector2(0, 300));
        game.Step();
        var pressFrame = Time.frameCount;
        for (var i = 0; i < 40; i++)
        {
            Watch();
            game.Step();
        }
        game.PointerUp();
        Watch();
        game.Step();
        var releaseFrame = Time.frameCount;
        for (var i = 0; i < 20; i++)
        {
            Watch();
            game.Step();
        }
        var loop = log.ToList().Where(r => r.cue == SoundCue.SuckLoop).ToList();
        Assert.Equal([(true, pressFrame), (false, releaseFrame)], loop.Select(r => (r.started, r.frame)));

        // Then hold to the win.
        pilot.HoldAndAim(() =>
        {
            Watch();
            return gm.currentState != GameManager.State.Playing && Time.frameCount > winFrame + 30;
        }, 60 * 60);
        Assert.Equal(GameManager.State.Win, gm.currentState);
        var cues = log.ToList();
        var beforeWin = cues.Where(r => r.frame < winFrame).ToList();

        Assert.True(swallowed >= 3, $"the run swallowed {swallowed}");
        Assert.Equal(swallowed, beforeWin.Count(r => r.cue == SoundCue.SwallowPop));
        Assert.True(crowded, "the loop's pitch rose with several objects in flight");
        // The second hold started the loop again and the win did not stop it: the nozzle goes on pulling the gems in.
        Assert.Equal(2, beforeWin.Count(r => r.cue == SoundCue.SuckLoop && r.started));
        var fanfare = Assert.Single(cues, r => r.cue == SoundCue.WinFanfare);
        Assert.Equal(winFrame, fanfare.frame);
        Assert.DoesNotContain(cues, r => r.cue == SoundCue.FailSting);
        Assert.Contains(cues, r => r.cue == SoundCue.GemChime);
        Assert.All(cues, r => Assert.True(r.volume is >= 0f and <= 1f && r.pitch > 0f, r.ToString()));
        Assert.Empty(game.Errors);
    }
}
