/*
 * Start applies the state in force once, then updateState runs again at every OnStateChange until
 * OnDestroy unsubscribes. Each run compares currentState with state and takes the on or the off
 * branch. Copies made in the on branch are kept in activeInstances, where a later off branch finds
 * them to destroy.
 */
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Switches objects on and makes instances while the game is in one state; off and gone in every other.</summary>
public sealed class StateActivator : Behaviour
{
    public GameManager.State state = GameManager.State.Start;
    public GameObject[] toActivate = [];
    public GameObject[] toInstantiate = [];
    public bool destroyInstances = true;

    private List<GameObject>? activeInstances;
    private bool subscribed;

    public IReadOnlyList<GameObject> ActiveInstances => activeInstances ?? [];

    protected override void Start()
    {
        if (GameManager.Instance is not { } gm)
        {
            Log.Error("No GameManager Found!");
            return;
        }
        // The event only tells of later changes, so the state already in force is applied by hand
        // here.
        updateState();
        gm.OnStateChange += updateState;
        subscribed = true;
    }

    public void updateState()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        if (gm.currentState == state)
        {
            Log.Info("[STATE ACTIVATOR] ACTIVE: " + state);
            foreach (var go in toActivate)
                go?.SetActive(true);
            // Each entry starts a new list: with destroyInstances off, copies from an earlier
            // entry stay in the game but are no longer listed.
            activeInstances = [];
            foreach (var template in toInstantiate)
            {
                if (template is not null)
                    activeInstances.Add(Instantiate(template, template.transform.position, template.transform.rotation));
            }
            return;
        }
        foreach (var go in toActivate)
            go?.SetActive(false);
        if (destroyInstances && activeInstances is not null)
        {
            foreach (var made in activeInstances)
                Destroy(made);
        }
    }

    protected override void OnDestroy()
    {
        // Stays false if Start found no manager.
        if (subscribed && GameManager.Instance is { } gm)
            gm.OnStateChange -= updateState;
    }
}
