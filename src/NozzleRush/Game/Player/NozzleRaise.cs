using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Keeps the nozzle's model and the hose's end lowered out of the view while the menu is up, where they would lie
/// under the menu's buttons and captions, raises them into the hands once play starts, and puts them down again
/// when <see cref="lowerUnder"/> (the win screen's rewards) comes up over them. Only what is drawn moves: the
/// nozzle itself (its suction cone, its trigger) stays where play puts it.
/// </summary>
public sealed class NozzleRaise : Behaviour
{
    /// <summary>What is lowered: the skin's model parent and the hose's end.</summary>
    public Transform[] pieces = [];

    /// <summary>How far the pieces sit from their places on the menu, in their parents' units.</summary>
    public Vector3 loweredOffset = new(0.3f, -0.9f, -0.3f);

    /// <summary>Seconds the raise (and the putting down) takes.</summary>
    public float raiseTime = 0.35f;

    /// <summary>A screen under which the nozzle is put down, or none.</summary>
    public GameObject? lowerUnder;

    private Vector3[] rest = [];
    private float raised = -1f;

    /// <summary>0 while lowered on the menu, 1 once fully raised.</summary>
    public float Raised => Math.Max(raised, 0f);

    protected override void Start()
    {
        rest = new Vector3[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            rest[i] = IsAlive(pieces[i]) ? pieces[i].localPosition : Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var down = (gm is not null && gm.currentState == GameManager.State.Start) || (lowerUnder is not null && IsAlive(lowerUnder) && lowerUnder.activeInHierarchy);
        var target = down ? 0f : 1f;
        float next;
        if (raised < 0f || raiseTime <= 0f)
            next = target; // the first frame places it: play that starts without the menu starts in the hands
        else if (raised < target)
            next = Math.Min(target, raised + Time.deltaTime / raiseTime);
        else
            next = Math.Max(target, raised - Time.deltaTime / raiseTime);
        if (next == raised)
            return;
        raised = next;
        var lowered = 1f - Easing.Evaluate(Ease.OutQuad, raised);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (IsAlive(pieces[i]))
                pieces[i].localPosition = rest[i] + loweredOffset * lowered;
        }
    }
}
