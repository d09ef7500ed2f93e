using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A pipe hidden until the player comes within <see cref="ShowDistance"/>, when it slides into view; within
/// <see cref="DropDistance"/> its doors open and release its content. It never closes again.
/// </summary>
public sealed class DropPipe : Behaviour
{
    public float ShowDistance = 40f;
    public float DropDistance = 30f;
    public Transform? dropContent;
    public bool dropped;
    public bool shown;
    public Transform? doorLeft;
    public Transform? doorRight;

    /// <summary>How far below the doors a piece of content must fall before the nozzle may take it.</summary>
    private const float FallenBelowMouth = 0.3f;

    /// <summary>After this long with the doors open, what is still inside may be taken anyway.</summary>
    private const float UnsealAfterSeconds = 2f;

    private float openedTime;
    private readonly List<Renderer> renderers = new();
    private readonly List<Suckable> sealedIn = new();
    private bool opened;

    /// <summary>The doors have begun to open.</summary>
    public bool IsOpen => opened;
    private TweenAnimation? slide;
    private TweenAnimation? leftOpen;
    private TweenAnimation? rightOpen;

    protected override void Start()
    {
        SetRenderers(false);
        slide = GetComponent<TweenAnimation>();
        leftOpen = doorLeft?.GetComponent<TweenAnimation>();
        rightOpen = doorRight?.GetComponent<TweenAnimation>();
        slide?.Pause();
        leftOpen?.Pause();
        rightOpen?.Pause();
        dropped = false;
        shown = false;
        // The nozzle must not pull the content out through the closed pipe: it is taken once the doors open.
        sealedIn.Clear();
        dropContent?.gameObject.GetComponentsInChildren(sealedIn, true);
        for (var i = sealedIn.Count - 1; i >= 0; i--)
        {
            if (sealedIn[i].suckEnabled)
                sealedIn[i].suckEnabled = false;
            else
                sealedIn.RemoveAt(i);
        }
        dropContent?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (GameManager.Instance?.player is not { } player)
            return;
        var dz = MathF.Abs(player.transform.position.Z - transform.position.Z);
        if (!shown && dz < ShowDistance)
        {
            shown = true;
            slide?.Play();
            SetRenderers(true);
        }
        if (dz < DropDistance)
        {
            leftOpen?.Play();
            rightOpen?.Play();
            SetRenderers(true);
            if (!opened)
            {
                opened = true;
                openedTime = Time.time;
            }
        }
        if (opened && sealedIn.Count > 0)
            UnsealFallen();
        // The content waits switched off only until the first frame with a player; hidden in the closed pipe
        // until then, it rests there until the doors open.
        dropContent?.gameObject.SetActive(true);
    }

    // The content is the nozzle's once it has fallen out through the doors (or, should a piece stick, a while after
    // they opened), so the player sees it drop before it flies.
    private void UnsealFallen()
    {
        var mouth = transform.position.Y - FallenBelowMouth;
        var late = Time.time - openedTime > UnsealAfterSeconds;
        for (var i = sealedIn.Count - 1; i >= 0; i--)
        {
            var s = sealedIn[i];
            if (!IsAlive(s))
            {
                sealedIn.RemoveAt(i);
                continue;
            }
            if (!late && s.transform.position.Y >= mouth)
                continue;
            s.suckEnabled = true;
            sealedIn.RemoveAt(i);
        }
    }

    // Gathered afresh each time: whatever has left the pipe (its content, once sucked out) is no longer its business.
    private void SetRenderers(bool on)
    {
        renderers.Clear();
        gameObject.GetComponentsInChildren(renderers, true);
        for (var i = 0; i < renderers.Count; i++)
            renderers[i].enabled = on;
        renderers.Clear();
    }
}
