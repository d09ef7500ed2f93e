using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A crate, pillar or pane that takes <see cref="HealthPoint"/> hits from weapons (objects shot out of the nozzle),
/// then swaps its intact model for its broken one and sets off its <see cref="triggers"/>.
/// </summary>
public sealed class Destructible : Behaviour
{
    public Transform? normalState;
    public Transform? destroyedState;
    public float triggerForce = 0.5f;
    public LayerMask collisionLayers = LayerMask.Everything;
    public int HealthPoint = 1;
    private int _currentHealth;
    public List<GameObject> triggers = new();
    public TextMesh? healthTextIndicator;
    public HitFlashFeedback? hitFlashFeedback;

    /// <summary>Sparks where a weapon strikes.</summary>
    public ParticleEffect? hitFX;

    /// <summary>Dust when the object falls apart.</summary>
    public ParticleEffect? breakFX;

    private const int HitSparks = 14;
    private const int BreakDust = 24;

    public int CurrentHealth => _currentHealth;

    // Swells the label at each hit it survives.
    private LabelPop? labelPop;

    protected override void Start()
    {
        hitFlashFeedback = GetComponent<HitFlashFeedback>();
        if (hitFlashFeedback is not null)
            hitFlashFeedback.HealthPoint = HealthPoint;
        destroyedState?.gameObject.SetActive(false);
        MarkDebris();
        _currentHealth = HealthPoint;
        labelPop = healthTextIndicator is null ? null : LabelPop.On(healthTextIndicator);
        ShowHealth();
        // The first hit comes well into the level: the sparks and dust are made with it.
        hitFX?.Prepare();
        breakFX?.Prepare();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!enabled || collision.gameObject is not { } other)
            return;
        if (!collisionLayers.Contains(other.layer))
            return;
        if (collision.relativeVelocity.Length() <= triggerForce)
            return;
        if (!SpendWeapon(collision))
            return;
        _currentHealth--;
        hitFX?.Emit(HitSparks);
        Sfx.Play(_currentHealth <= 0 ? SoundCue.CrateBreak : SoundCue.ImpactWood, 1f, 0.9f);
        if (_currentHealth <= 0)
        {
            doIt();
            return;
        }
        if (hitFlashFeedback is not null)
        {
            hitFlashFeedback.CurrentHealth = _currentHealth;
            hitFlashFeedback.PlayHitFeedback();
        }
        ShowHealth();
        labelPop?.Play();
    }

    // Each weapon deals one hit in its flight, to the first thing it strikes; a shot-out enemy's bones count as it.
    private static bool SpendWeapon(Collision collision) => CharacterLimb.SpendWeapon(collision.gameObject!, collision.rigidbody);

    /// <summary>Breaks the object: triggers fire, the broken model replaces the intact one, the physics goes.</summary>
    public void doIt()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i] is { } target && IsAlive(target) && target.GetComponent<TriggerableObject>() is { } triggerable)
                triggerable.Trigger();
        }
        normalState?.gameObject.SetActive(false);
        destroyedState?.gameObject.SetActive(true);
        breakFX?.Emit(BreakDust);
        Destroy(GetComponent<Collider>());
        Destroy(GetComponent<Rigidbody>());
        Destroy(this);
        if (healthTextIndicator is not null)
        {
            Destroy(healthTextIndicator);
            healthTextIndicator = null;
        }
    }

    // The broken model's loose pieces get the kill plane a suckable has; done here so breaking allocates nothing.
    private void MarkDebris()
    {
        if (destroyedState is null)
            return;
        foreach (var piece in destroyedState.GetComponentsInChildren<Rigidbody>(true))
        {
            if (piece.GetComponent<Suckable>() is null && piece.GetComponent<Debris>() is null)
                piece.gameObject.AddComponent<Debris>();
        }
    }

    private void ShowHealth()
    {
        if (healthTextIndicator is not null)
            healthTextIndicator.text = HealthPips.Of(_currentHealth, HealthPoint);
    }
}
