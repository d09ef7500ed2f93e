namespace NozzleRush.Engine;

/// <summary>
/// Makes the renderers at or below its object cast one blob shadow together, under their combined footprint, while
/// the group is enabled: a figure built of many boxes reads as one figure. Switched off, each part casts its own blob
/// again (a ragdoll falls apart into parts). The members are the renderers below the object when the group is
/// switched on; a renderer added under it later casts alone. A renderer under two groups belongs to the one switched
/// on last.
/// </summary>
public sealed class BlobShadowGroup : Behaviour
{
    [NonSerialized]
    private readonly List<Renderer> members = [];

    // Where a collector sums up this group's footprint for one pass; the collector and its stamp say which pass.
    [NonSerialized]
    internal int collectStamp;

    [NonSerialized]
    internal BlobShadows? collector;

    [NonSerialized]
    internal Bounds collected;

    /// <summary>The renderers that shadow as this group (empty while it is off).</summary>
    public IReadOnlyList<Renderer> Members => members;

    protected override void OnEnable()
    {
        members.Clear();
        gameObject.GetComponentsInChildren(members, true);
        for (var i = 0; i < members.Count; i++)
            members[i].blobGroup = this;
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < members.Count; i++)
        {
            if (ReferenceEquals(members[i].blobGroup, this))
                members[i].blobGroup = null;
        }
        members.Clear();
    }
}
