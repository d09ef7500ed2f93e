using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The walking opponent: walks at the player, teeters against the suction and then falls toward the nozzle, strikes
/// at close range, counts hits, and collapses into a ragdoll of its child bones when knocked down or shot back out.
/// </summary>
public class Enemy : Suckable
{
    /// <summary>Hits in this many seconds after start are ignored: landing on the floor is no blow.</summary>
    public const float SpawnGrace = 3f;

    /// <summary>Contacts at or below this relative speed are no hit.</summary>
    public const float HitSpeed = 0.5f;

    /// <summary>
    /// Gems its bones drop when struck, made with the level: an enemy on the shipped levels drops about this many
    /// before the nozzle takes it, and each made in play was a new copy.
    /// </summary>
    public const int PrewarmedLimbGems = 6;

    /// <summary>Between the strike and the player's death, so the blow reads first.</summary>
    public const float StrikeDelay = 0.12f;

    /// <summary>Between being shot out and going limp, so it leaves the nozzle as one piece.</summary>
    public const float RagdollDelay = 0.1f;

    /// <summary>The marker for "walk whatever the distance".</summary>
    public const float AnyDistance = -1f;

    public float MaxAttackReachX = 1.5f;
    public float runSpeed = 1f;
    public float startRunDistance = AnyDistance;
    public int hitPoints = -1;
    public bool canAttack;
    public float attackDistance = 4f;
    public Animator? animator;
    public Rigidbody? body;
    public Renderer? renderer;
    public Material? enemyDeadMaterial;
    public TextMesh? healthIndicator;

    /// <summary>Sparks off the body at each accepted hit.</summary>
    public ParticleEffect? hitFX;

    private const int HitSparks = 16;

    // What the pips count down from: the hit points the enemy started with.
    private int fullHitPoints;
    public GameObject? gemPrefab;
    public bool isAlive = true;
    public bool isAttacking;
    public bool isRagdoll;
    public bool isResisting;
    public float startResistanceTime;
    public float nextShotTime = -1f;
    public float shootStartDelay;
    public HitFlashFeedback? hitFlashFeedback;
    public float spawnTime;

    private GameManager? subscribedTo;

    // Swells the label at each hit it survives.
    private LabelPop? labelPop;

    // A standing enemy shadows as one figure; a ragdoll's bones shadow apart.
    private BlobShadowGroup? shadowGroup;

    // The bones' colliders, found as the enemy starts, so that the knock-down finds nothing in play.
    private readonly List<Collider> boneColliders = [];

    // The first bone that took the body over: a ragdoll's root stays where it fell limp, its bones go on.
    private Transform? ragdollBone;

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        body = GetComponent<Rigidbody>();
        if (body is null)
            Log.Error($"Enemy '{gameObject.name}' has no rigid body on its root");
        else
            body.constraints = RigidbodyConstraints.FreezeRotation;
        hitFlashFeedback = GetComponent<HitFlashFeedback>();
        if (hitFlashFeedback is not null)
            hitFlashFeedback.HealthPoint = hitPoints;
        startResistanceTime = suckResistanceTime;
        if (animator is null)
            Log.Error($"Enemy '{gameObject.name}' has no animator in its hierarchy");
        else if (animator.enabled)
        {
            animator.SetFloat("RunSpeed", runSpeed);
            animator.SetFloat("Offset", GameRandom.Range(0f, 1f));
            animator.SetBool("CanAttack", canAttack);
        }
        // Bones stay out of the physics until the ragdoll switch; only the standing capsule collides.
        boneColliders.Clear();
        foreach (var collider in GetComponentsInChildren<Collider>(true))
        {
            if (collider.gameObject == gameObject)
                continue;
            boneColliders.Add(collider);
            collider.enabled = false;
            if (collider.GetComponent<Rigidbody>() is { } bone)
            {
                bone.isKinematic = true;
                bone.detectCollisions = false;
            }
        }
        foreach (var collider in GetComponentsInChildren<Collider>(true))
        {
            if (collider.GetComponent<CharacterLimb>() is not { } limb)
                continue;
            limb.enemy = this;
            limb.OnCollision -= OnLimbCollision;
            limb.OnCollision += OnLimbCollision;
        }
        shadowGroup = GetComponent<BlobShadowGroup>() ?? gameObject.AddComponent<BlobShadowGroup>();
        shadowGroup.enabled = true;
        fullHitPoints = hitPoints;
        // Its sparks first fly, and its knock-down after a shot is first called, well into the level.
        hitFX?.Prepare();
        PrepareInvoke(nameof(makeRagdoll));
        PrewarmWithLevel(gemPrefab, PrewarmedLimbGems);
        labelPop = healthIndicator is null ? null : LabelPop.On(healthIndicator);
        ShowHitPoints();
        spawnTime = Time.time;
        if (GameManager.Instance is { } gm)
        {
            subscribedTo = gm;
            // One delegate for joining and leaving: the method group would make a new one each time, the leaving
            // one when the enemy is destroyed in play.
            stateListener ??= OnStateChange;
            gm.OnStateChange += stateListener;
        }
    }

    private Action? stateListener;

    protected override void OnDestroy()
    {
        if (subscribedTo is not null)
            subscribedTo.OnStateChange -= stateListener;
        subscribedTo = null;
    }

    protected override void Update()
    {
        if (isRagdoll)
            return;
        var gm = GameManager.Instance;
        var player = gm?.player is { } p && IsAlive(p) ? p : null;
        var now = Time.time;

        // Not latched: a player dropping back beyond the distance stops the walk again.
        if (gm is { currentState: GameManager.State.Playing } && runSpeed > 0f && !IsSucked && !isResisting
            && (startRunDistance == AnyDistance
                || (player is not null && MathF.Abs(transform.position.Z - player.transform.position.Z) < startRunDistance)))
            transform.Translate(new Vector3(0f, 0f, -runSpeed * Time.deltaTime), Space.Self);

        if (IsSucked && isResisting && suckResistanceTime <= 0f)
        {
            isResisting = false;
            animator?.ResetTrigger("Teeter");
            animator?.SetTrigger("Falling");
        }

        if (player is null || IsSucked || !canAttack || isAttacking)
            return;
        var to = player.transform.position - transform.position;
        if (MathF.Abs(to.X) >= MaxAttackReachX || to.Length() >= attackDistance)
            return;
        if (nextShotTime == -1f)
            nextShotTime = now + shootStartDelay;
        if (now > nextShotTime)
        {
            Attack();
            nextShotTime = now + shootStartDelay;
        }
    }

    /// <summary>The close-range strike; the enemy stands still afterwards and never strikes again.</summary>
    public virtual void Attack()
    {
        runSpeed = 0f;
        isAttacking = true;
        animator?.SetBool("Attacking", true);
        animator?.Play("Attacking", -1, 0f);
        GameManager.Instance?.player?.HitPlayer(StrikeDelay);
    }

    /// <summary>One hit point per accepted hit, whatever <paramref name="damagePoint"/> says.</summary>
    public void Hit(int damagePoint)
    {
        _ = damagePoint;
        if (Time.time - spawnTime < SpawnGrace || hitPoints <= 0)
            return;
        hitPoints--;
        hitFX?.Emit(HitSparks);
        Sfx.Play(SoundCue.EnemyHit, 1f, 0.7f);
        var flash = hitFlashFeedback is not null && hitFlashFeedback.enabled ? hitFlashFeedback : null;
        if (flash is not null)
        {
            flash.CurrentHealth = hitPoints;
            flash.PlayHitFeedback();
        }
        ShowHitPoints();
        if (hitPoints <= 0)
        {
            flash?.Stop();
            makeRagdoll();
        }
        else
        {
            labelPop?.Play();
        }
    }

    /// <summary>Switches to the ragdoll once; later calls do nothing.</summary>
    public void makeRagdoll()
    {
        if (isRagdoll)
            return;
        Sfx.Play(SoundCue.EnemyKnockDown, 1f, 0.8f);
        ShowHealthIndicator(false);
        if (renderer is not null)
            renderer.sharedMaterial = enemyDeadMaterial;
        if (animator is not null)
            animator.enabled = false;
        if (shadowGroup is not null)
            shadowGroup.enabled = false;
        var velocity = body?.velocity ?? Vector3.Zero;
        foreach (var collider in boneColliders)
        {
            if (!IsAlive(collider))
                continue;
            collider.enabled = true;
            if (collider.GetComponent<Rigidbody>() is { } bone)
            {
                bone.isKinematic = false;
                bone.velocity = velocity;
                bone.detectCollisions = true;
                ragdollBone ??= bone.transform;
            }
        }
        if (GetComponent<CapsuleCollider>() is { } standing)
            standing.enabled = false;
        if (body is not null)
            body.isKinematic = true;
        GetComponentInChildren<GemGenerator>(true)?.Trigger();
        isRagdoll = true;
    }

    public void OnStateChange()
    {
        if (GameManager.Instance is not { } gm || isRagdoll)
            return;
        if (gm.currentState is GameManager.State.Win or GameManager.State.Fail)
        {
            animator?.SetTrigger("BossDance");
            // Play is over: nothing can hurt it now, and its health would only clutter the end screen.
            ShowHealthIndicator(false);
        }
    }

    /// <summary>A weapon struck a bone: drop a gem where it struck, if it struck hard enough.</summary>
    public void OnLimbCollision(Collision collision)
    {
        if (collision.relativeVelocity.Length() <= HitSpeed || gemPrefab is null || collision.contactCount == 0)
            return;
        var gem = Spawn(gemPrefab, collision.GetContact(0).point, Quaternion.Identity);
        if (gem.GetComponent<Suckable>() is { } suckable)
            suckable.IsWeapon = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Anything counts, the floor included; the spawn grace keeps the landing from counting.
        if (collision.relativeVelocity.Length() > HitSpeed)
            Hit(0);
    }

    public override void OnSuckResist()
    {
        if (isResisting)
            return;
        isResisting = true;
        animator?.SetFloat("RunSpeed", 1f);
        animator?.SetTrigger("Teeter");
        Log.Info("Teeter");
    }

    public override void OnSuck()
    {
        base.OnSuck();
        Log.Info("ON SUCK!!");
        // On its way into the nozzle it cannot be hit: its health would only read as a part of it tumbling.
        if (IsSucked)
            ShowHealthIndicator(false);
        animator?.SetFloat("RunSpeed", 1f);
        animator?.SetTrigger("Falling");
        if (animator is not null && animator.enabled)
        {
            animator.SetFloat("RunSpeed", 1f);
            if (suckResistanceTime > 0f)
            {
                isResisting = true;
                animator.SetTrigger("Teeter");
                Log.Info("TEETER!");
            }
            else
            {
                animator.SetTrigger("Falling");
            }
        }
        // Tumbles while it is pulled in.
        if (body is not null)
            body.constraints = RigidbodyConstraints.None;
    }

    public override void OnStopSuck()
    {
        Log.Info("ONSTOPSUCK");
        base.OnStopSuck();
        animator?.ResetTrigger("Falling");
        animator?.ResetTrigger("Teeter");
        animator?.SetFloat("RunSpeed", runSpeed);
        animator?.SetTrigger("Taunt");
        if (body is not null)
            body.constraints = RigidbodyConstraints.FreezeRotation;
        animator?.Play("Taunt", -1, 0f);
        isResisting = false;
        ResetMaterials();
        ShowHealthIndicator(!isRagdoll);
        // Let go means worn down from the start again.
        suckResistanceTime = startResistanceTime;
    }

    protected override Vector3 FallPoint() =>
        isRagdoll && ragdollBone is not null && IsAlive(ragdollBone) ? ragdollBone.position : transform.position;

    /// <summary>No base reaction: the enemy stays marked sucked and goes limp a moment after leaving the nozzle.</summary>
    public override void OnShoot() => Invoke(nameof(makeRagdoll), RagdollDelay);

    private void ShowHealthIndicator(bool shown)
    {
        if (healthIndicator is not null)
            healthIndicator.gameObject.SetActive(shown);
    }

    private void ShowHitPoints()
    {
        if (healthIndicator is not null)
            healthIndicator.text = HealthPips.Of(hitPoints, fullHitPoints);
    }
}
