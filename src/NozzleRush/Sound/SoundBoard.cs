using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Plays the game's synthesized sounds: one clip per <see cref="SoundCue"/> (rendered once per game from the
/// content's descriptions), a fixed pool of voices for one-shots, the suction loop that follows the nozzle, the
/// theme's music on <see cref="HalvoManager.BGM"/>, and the master and music volumes from the store. Every sound
/// started goes into <see cref="cueLog"/>.
/// </summary>
public sealed partial class SoundBoard : Behaviour
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const float DefaultMusicVolume = 0.7f;

    private static readonly RuntimeLocal<SoundBoard> current = new();

    public static SoundBoard? instance
    {
        get => current.Value is { } board && IsAlive(board) ? board : null;
        private set => current.Value = value;
    }

    public SynthSound? suckLoop;
    public SynthSound? swallowPop;
    public SynthSound? shotThump;
    public SynthSound? impactWood;
    public SynthSound? impactMetal;
    public SynthSound? impactBrick;
    public SynthSound? brickCrumble;
    public SynthSound? crateBreak;
    public SynthSound? explosion;
    public SynthSound? enemyHit;
    public SynthSound? enemyKnockDown;
    public SynthSound? bulletWhoosh;
    public SynthSound? missileWhoosh;
    public SynthSound? gemChime;
    public SynthSound? uiClick;
    public SynthSound? winFanfare;
    public SynthSound? failSting;

    /// <summary>Music by theme name (<see cref="LevelEnvironment.Name"/>); an alternate ("Canyon Ember") falls back
    /// to its first word's theme, and any other to <see cref="defaultMusic"/>.</summary>
    public Dictionary<string, SynthSound> themeMusic = new(StringComparer.Ordinal);
    public SynthSound? defaultMusic;

    /// <summary>What props sound like by material path; the rest sound like wood.</summary>
    public Dictionary<string, ImpactKind> impactMaterials = new(StringComparer.Ordinal);

    /// <summary>One-shots that may sound at once; a new one takes the oldest voice when all are busy.</summary>
    [ContentRange(1, 64)]
    public int voices = 12;

    /// <summary>The run's cue log (the game's, so it goes on across level reloads).</summary>
    public CueLog cueLog => log ??= CueLog.Of(Runtime.Current!);

    private CueLog? log;

    private readonly AudioClip?[] clips = new AudioClip?[CueCount];
    private readonly float[] lastStarted = new float[CueCount];
    private AudioSource[] pool = [];
    private float[] poolStarted = [];
    private AudioSource? suction;
    private GameManager? subscribedTo;
    private uint jitter = 0x9E3779B9u;

    /// <summary>Every rendered sound peaks near full scale; this leaves room for several at once over the music.</summary>
    public const float EffectsLevel = 0.55f;

    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    /// <summary>The suction loop is playing.</summary>
    public bool isSucking => suction is { isPlaying: true };

    public float suctionPitch => suction?.pitch ?? 1f;

    protected override void Awake()
    {
        instance = this;
        SynthSound?[] sounds =
        [
            suckLoop, swallowPop, shotThump, impactWood, impactMetal, impactBrick, brickCrumble, crateBreak, explosion,
            enemyHit, enemyKnockDown, bulletWhoosh, missileWhoosh, gemChime, uiClick, winFanfare, failSting, null,
        ];
        for (var i = 0; i < sounds.Length; i++)
            clips[i] = sounds[i]?.clip;
        Array.Fill(lastStarted, float.NegativeInfinity);
        pool = new AudioSource[voices];
        poolStarted = new float[voices];
        for (var i = 0; i < voices; i++)
            pool[i] = MakeSource("Voice" + i, loop: false);
        suction = MakeSource("Suction", loop: true);
        suction.clip = clips[(int)SoundCue.SuckLoop];
        UISystem.Current.clicked += OnClicked;
        Physics.contactBegan += OnContact;
    }

    protected override void Start()
    {
        AudioListener.volume = StoredVolume(MasterVolumeKey, 1f);
        if (GameManager.Instance is { } gm)
        {
            subscribedTo = gm;
            gm.OnStateChange += OnStateChange;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null)
            subscribedTo.OnStateChange -= OnStateChange;
        subscribedTo = null;
        if (Runtime.Current is not null)
        {
            UISystem.Current.clicked -= OnClicked;
            Physics.contactBegan -= OnContact;
        }
    }

    protected override void LateUpdate()
    {
        FollowNozzle();
        if (!musicChosen)
            ChooseMusic();
    }

    /// <summary>Starts <paramref name="cue"/> on a free voice; a cue repeated faster than it can be heard is skipped.</summary>
    public void Play(SoundCue cue, float pitch = 1f, float volume = 1f)
    {
        var index = (int)cue;
        if (clips[index] is not { } clip || !isActiveAndEnabled)
            return;
        var now = Time.unscaledTime;
        if (now - lastStarted[index] < MinimumGap(cue))
            return;
        lastStarted[index] = now;
        var voice = FreeVoice(now);
        voice.clip = clip;
        voice.pitch = pitch;
        voice.volume = Mathf.Clamp01(volume) * EffectsLevel;
        voice.Play();
        Record(cue, true, pitch, voice.volume);
    }

    public void Swallow(Suckable target)
    {
        // Size from the object's own scale (it shrinks on the way in); a body is as big as two props.
        var s = target.StartScale;
        var size = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * (target is Enemy ? 2f : 1f);
        Play(SoundCue.SwallowPop, Math.Clamp(1f / MathF.Sqrt(MathF.Max(size, 0.05f)), 0.6f, 1.8f), 0.7f);
    }

    /// <summary>Combo steps climb a major pentatonic scale, up to two octaves.</summary>
    private static readonly int[] ComboSemitones = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    /// <summary>Gems further apart than this start the climb again.</summary>
    public const float ComboGap = 0.6f;

    private int combo;
    private float lastGem = float.NegativeInfinity;

    public void Gem()
    {
        var now = Time.unscaledTime;
        combo = now - lastGem <= ComboGap ? Math.Min(combo + 1, ComboSemitones.Length - 1) : 0;
        lastGem = now;
        // Chimes may ring together; the gap rule is for noises, so the chime skips it.
        lastStarted[(int)SoundCue.GemChime] = float.NegativeInfinity;
        Play(SoundCue.GemChime, MathF.Pow(2f, ComboSemitones[combo] / 12f), 0.55f);
    }

    /// <summary>Impacts below this speed (m/s) are silent; at <see cref="LoudImpact"/> they are at full volume.</summary>
    public const float QuietImpact = 2.5f;

    public const float LoudImpact = 16f;

    public void Impact(Suckable prop, float speed)
    {
        if (speed < QuietImpact)
            return;
        var loud = Math.Clamp((speed - QuietImpact) / (LoudImpact - QuietImpact), 0f, 1f);
        var kind = prop.SoundMaterial is { } m && impactMaterials.TryGetValue(m.path, out var k) ? k : ImpactKind.Wood;
        // A brick knocked hard while still in its wall is the wall coming apart.
        if (kind == ImpactKind.Brick && loud > 0.25f && prop.transform.parent?.GetComponent<BrickWall>() is not null)
        {
            Play(SoundCue.BrickCrumble, 0.9f + 0.2f * Jitter(), 0.4f + 0.6f * loud);
            return;
        }
        var cue = kind switch
        {
            ImpactKind.Metal => SoundCue.ImpactMetal,
            ImpactKind.Brick => SoundCue.ImpactBrick,
            _ => SoundCue.ImpactWood,
        };
        Play(cue, 0.85f + 0.3f * loud + 0.1f * Jitter(), 0.25f + 0.75f * loud);
    }

    // Enough to tell repeats apart; its own generator, so sound never moves the game's random numbers.
    private float Jitter()
    {
        jitter ^= jitter << 13;
        jitter ^= jitter >> 17;
        jitter ^= jitter << 5;
        return jitter / (float)uint.MaxValue - 0.5f;
    }

    private static float MinimumGap(SoundCue cue) => cue switch
    {
        SoundCue.ImpactWood or SoundCue.ImpactMetal or SoundCue.ImpactBrick => 0.06f,
        SoundCue.BrickCrumble => 0.15f,
        SoundCue.EnemyHit or SoundCue.Explosion => 0.05f,
        _ => 0f,
    };

    private void OnStateChange()
    {
        if (GameManager.Instance is not { } gm)
            return;
        if (gm.currentState == GameManager.State.Win)
            Play(SoundCue.WinFanfare, 1f, 0.8f);
        else if (gm.currentState == GameManager.State.Fail)
            Play(SoundCue.FailSting, 1f, 0.8f);
    }

    // A prop striking anything (a body has its own hit sounds); the faster side's object is the one heard.
    private void OnContact(Collider a, Collider b, float speed)
    {
        if (speed < QuietImpact)
            return;
        var prop = PropOf(a) ?? PropOf(b);
        if (prop is not null)
            Impact(prop, speed);
    }

    private static Suckable? PropOf(Collider c)
    {
        var go = c.attachedRigidbody is { } body ? body.gameObject : c.gameObject;
        return go.GetComponent<Suckable>() is { } s and not Enemy ? s : null;
    }

    private void OnClicked(Selectable _) => Play(SoundCue.UIClick, 1f, 0.6f);

    /// <summary>The loop plays while the nozzle sucks; each object in flight raises its pitch and level a little.</summary>
    private void FollowNozzle()
    {
        if (suction is null)
            return;
        var nozzle = GameManager.Instance?.player?.Nozzle;
        var on = nozzle is { isSucking: true } && IsAlive(nozzle);
        if (on)
        {
            var inFlight = Math.Min(nozzle!.ActiveTargets.Count, 10);
            suction.pitch = 1f + 0.05f * inFlight;
            suction.volume = (0.45f + 0.05f * inFlight) * EffectsLevel;
        }
        if (on && !suction.isPlaying)
        {
            suction.Play();
            Record(SoundCue.SuckLoop, true, suction.pitch, suction.volume);
        }
        else if (!on && suction.isPlaying)
        {
            suction.Stop();
            Record(SoundCue.SuckLoop, false, suction.pitch, 0f);
        }
    }

    private AudioSource FreeVoice(float now)
    {
        var oldest = 0;
        for (var i = 0; i < pool.Length; i++)
        {
            if (!pool[i].isPlaying)
            {
                oldest = i;
                break;
            }
            if (poolStarted[i] < poolStarted[oldest])
                oldest = i;
        }
        poolStarted[oldest] = now;
        return pool[oldest];
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        return source;
    }

    private void Record(SoundCue cue, bool started, float pitch, float volume) =>
        cueLog.Add(new CueRecord(cue, started, Time.frameCount, Time.time, pitch, volume));

    /// <summary>A volume from the store, 0…1; a missing or broken value gives <paramref name="fallback"/>.</summary>
    public static float StoredVolume(string key, float fallback)
    {
        var v = Prefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }
}
