using System.Collections;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Flashes a struck object toward <see cref="hitColor"/> and settles it on the colour of its remaining health. The
/// owner writes <see cref="HealthPoint"/> on start and <see cref="CurrentHealth"/> before each flash. The flash runs
/// as a coroutine, so it plays even while this component is disabled; its routine is one object made with the
/// component and started again for each flash, so a hit allocates nothing.
/// </summary>
public sealed class HitFlashFeedback : Behaviour
{
    /// <summary>How far the flash goes toward the hit colour at the curve's peak.</summary>
    private const float FlashStrength = 0.8f;

    public int HealthPoint = 10;
    public int CurrentHealth = 10;
    public Renderer? renderer;
    public AnimationCurve hitAnimCurve = new();
    public Color hitColor = Color.white;
    public List<Color> healthColorThresholds = new();
    public float feedbackDuration = 1f;

    private Material? _baseMat;
    private Material? _hitMat;
    private Color _baseColor;
    private bool _playingHitAnimation;
    private float _hitAnimationTiming;
    private Coroutine routine;
    private FlashRoutine? flash;
    private bool reportedMissingRenderer;

    /// <summary>The copy the flash colours (null before start).</summary>
    public Material? HitMaterial => _hitMat;

    public bool IsPlaying => _playingHitAnimation;

    protected override void Start() => TakeMaterials();

    private void TakeMaterials()
    {
        if (_hitMat is not null)
            return;
        if (renderer is null)
        {
            if (reportedMissingRenderer)
                return;
            reportedMissingRenderer = true;
            Log.Error($"HitFlashFeedback on '{gameObject.name}': no renderer is set");
            return;
        }
        _baseMat = renderer.sharedMaterial;
        if (_baseMat is not null)
            _hitMat = new Material(_baseMat) { name = _baseMat.name + " (hit)" };
    }

    /// <summary>Starts a flash, or rewinds the running one to its beginning.</summary>
    public void PlayHitFeedback()
    {
        // The owner may hit us in the frame we were made, before Start.
        TakeMaterials();
        if (renderer is null || _hitMat is null || _baseMat is null)
            return;
        renderer.sharedMaterial = _hitMat;
        _baseColor = _baseMat.color;
        if (_playingHitAnimation)
        {
            _hitAnimationTiming = 0f;
            return;
        }
        _playingHitAnimation = true;
        StopCoroutine(routine);
        flash ??= new FlashRoutine(this);
        routine = StartCoroutine(flash);
    }

    /// <summary>Ends the running flash at its next step.</summary>
    public void Stop()
    {
        _hitAnimationTiming = 0f;
        _playingHitAnimation = false;
    }

    protected override void Awake() => flash = new FlashRoutine(this);

    /// <summary>
    /// Steps the flash each frame until it has played out. Started afresh for each flash, once the last one has been
    /// stopped, so one object serves them all.
    /// </summary>
    private sealed class FlashRoutine(HitFlashFeedback owner) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (!owner._playingHitAnimation)
            {
                owner.routine = default;
                return false;
            }
            owner.Step(Time.deltaTime);
            return true;
        }

        public void Reset()
        {
        }
    }

    private void Step(float deltaTime)
    {
        _hitAnimationTiming += deltaTime;
        var index = ThresholdIndex(HealthPoint, CurrentHealth, healthColorThresholds.Count);
        // An empty list leaves the material's own colour as the settled one.
        if (index >= 0)
            _baseColor = healthColorThresholds[index];
        var blend = Mathf.Clamp01(hitAnimCurve.Evaluate(_hitAnimationTiming / feedbackDuration) * FlashStrength);
        _hitMat!.color = Color.Lerp(_baseColor, hitColor, blend);
        if (_hitAnimationTiming > feedbackDuration)
        {
            _hitAnimationTiming = 0f;
            _playingHitAnimation = false;
        }
    }

    /// <summary>Full health gives the first threshold, none the last; −1 when there are no thresholds.</summary>
    public static int ThresholdIndex(int healthPoint, int currentHealth, int thresholdCount)
    {
        if (thresholdCount <= 0 || healthPoint <= 0)
            return thresholdCount > 0 ? 0 : -1;
        var lost = healthPoint - Math.Clamp(currentHealth, 0, healthPoint);
        return (int)((float)lost / healthPoint * (thresholdCount - 1));
    }

    protected override void OnDisable()
    {
        // Switching the object off stops the coroutine; a later hit must start a fresh flash instead of rewinding a dead one.
        if (!gameObject.activeInHierarchy)
        {
            _playingHitAnimation = false;
            _hitAnimationTiming = 0f;
            routine = default;
        }
    }
}
