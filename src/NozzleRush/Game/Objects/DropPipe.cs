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

    private readonly List<Renderer> renderers = new();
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
        }
        // The content waits switched off only until the first frame with a player; hidden in the closed pipe
        // until then, it rests there until the doors open.
        dropContent?.gameObject.SetActive(true);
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
