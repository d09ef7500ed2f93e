using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Scatters gems inside its box when something breaks.</summary>
public sealed class GemGenerator : Behaviour, TriggerableObject
{
    [SerializeField]
    private GameObject? gemPrefab = null;

    [SerializeField]
    [ContentRange(0, 1000)]
    private int numberOfGems = 0;

    private BoxCollider? box;

    protected override void Start()
    {
        box = GetComponent<BoxCollider>();
        // The gems a break scatters are made with the level rather than in the frame it breaks.
        if (numberOfGems > 0)
            PrewarmWithLevel(gemPrefab, numberOfGems);
    }

    public void Trigger()
    {
        box ??= GetComponent<BoxCollider>();
        if (box is not null)
            box.enabled = true;
        if (gemPrefab is null)
            return;
        var centre = box?.center ?? Vector3.Zero;
        var size = box?.size ?? Vector3.Zero;
        for (var i = 0; i < numberOfGems; i++)
        {
            // World axes on purpose: the generator's own rotation and scale do not turn or stretch the scatter.
            var offset = new Vector3(
                GameRandom.Range(centre.X - size.X / 2f, centre.X + size.X / 2f),
                GameRandom.Range(centre.Y - size.Y / 2f, centre.Y + size.Y / 2f),
                GameRandom.Range(centre.Z - size.Z / 2f, centre.Z + size.Z / 2f));
            Spawn(gemPrefab, transform.position + offset, Quaternion.Identity);
        }
    }
}
