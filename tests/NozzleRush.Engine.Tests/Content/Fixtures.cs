using System.Numerics;

namespace NozzleRush.Engine.Tests.Content;

// Component and asset types the content tests bind into. The "Ct" prefix keeps their simple names unique in the
// test assembly, since documents find types by simple name.

public enum CtMode
{
    Idle,
    Walk,
    Run,
}

[Flags]
public enum CtSides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

[Serializable]
public sealed class CtSlot
{
    public int count;
    public string label = "";
    public Transform? target;
}

/// <summary>A scene event shaped like the UI's: a list of calls, each a target component and a method name.</summary>
[Serializable]
public sealed class CtEvent
{
    public List<CtCall> calls = [];
}

[Serializable]
public sealed class CtCall
{
    public Component? target;
    public string method = "";
}

public sealed class CtProbe : Behaviour
{
    public int whole;
    public float number;
    public double precise;
    public bool flag;
    public string? text = "default";
    public CtMode mode;
    public CtSides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Rect area;
    public LayerMask mask;
    public AnimationCurve curve = new();
    public int[] numbers = [];
    public List<string> names = [];
    public Dictionary<string, float> weights = [];
    public CtSlot slot = new();
    public List<CtSlot> slots = [];
    public int? maybe;
    public Material? material;
    public GameObject? template;
    public CtTarget? targetTemplate;
    public GameObject? other;
    public Transform? otherTransform;
    public CtTarget? otherTarget;
    public CtTarget[] targets = [];
    public ICtTriggerable? triggerable;
    public CtEvent onHit = new();

    [SerializeField]
    private int hidden = -1;

    public int Hidden => hidden;

    private float speedValue = 1f;

    public float speed
    {
        get => speedValue;
        set => speedValue = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "speed cannot be negative");
    }
}

public interface ICtTriggerable
{
    void Trigger();
}

public sealed class CtTarget : Behaviour, ICtTriggerable
{
    public int hits;
    public CtTarget? partner;

    public void Trigger() => hits++;

    public void Hit() => hits += 10;
}

/// <summary>Records what its references looked like when it woke: a scene must be complete before Awake.</summary>
public sealed class CtWaker : Behaviour
{
    public static readonly List<string> Woken = [];
    public CtTarget? partner;

    protected override void Awake() => Woken.Add($"{name}:{(partner is null ? "none" : partner.name)}");
}

public sealed class CtSkin : Asset
{
    public string id = "skin001";
    public GameObject? model;
    public Material? hoseMaterial;
    public List<CtSlot> parts = [];
    public CtTarget? level;
}

public sealed class CtGroup : Asset
{
    public CtTarget[] levels = [];
    public List<CtTarget> levelList = [];
    public AssetRef<CtTarget>[] onDemand = [];
    public CtSkin? skin;
}

/// <summary>A raw-file asset read by its own loader (found by reflection: nothing registers it).</summary>
public sealed class CtPicture : Asset
{
    public int width;
    public int height;
}

public sealed class CtPictureLoader : AssetLoader<CtPicture>
{
    public override IReadOnlyList<string> extensions => [".pic"];

    protected override CtPicture LoadAsset(AssetLoadContext context)
    {
        var parts = context.ReadText().Trim().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h))
        {
            context.Error("a .pic file holds WIDTHxHEIGHT");
            return new CtPicture();
        }
        return new CtPicture { width = w, height = h };
    }
}

public static class CtTwinA
{
    public sealed class CtTwin : Behaviour
    {
    }
}

public static class CtTwinB
{
    public sealed class CtTwin : Behaviour
    {
    }
}

/// <summary>Bounded fields: a count, a size and a list of steps.</summary>
public sealed class CtRanged : Behaviour
{
    [ContentRange(1, 100)]
    public int count = 1;

    [ContentRange(0, 10)]
    public Vector3 size = Vector3.One;

    [ContentRange(0, 5)]
    public List<float> steps = [];

    [ContentRange(-1, 1)]
    public float lean
    {
        get;
        set;
    }
}
