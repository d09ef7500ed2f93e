using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The ammunition bar of a shooting zone: a frame line and a fill line that follows the stored objects.</summary>
public sealed class AmmoUI : Behaviour
{
    /// <summary>The fill runs from x = −5 (empty) to x = 5 (full) in the bar's own units.</summary>
    public const float HalfLength = 5f;

    private static readonly RuntimeLocal<AmmoUI> current = new();

    public LineRenderer? innerLine;
    public LineRenderer? outerLine;
    public int _maxAmmo;
    private Animator? _animator;

    public static AmmoUI? Instance
    {
        get
        {
            var found = current.Value;
            return IsAlive(found) ? found : null;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        current.Value = this;
    }

    protected override void Start() => _animator = GetComponent<Animator>();

    public void DisplayAmmoBar(int maxAmmo)
    {
        _maxAmmo = maxAmmo;
        Trigger("activate");
        innerLine?.gameObject.SetActive(true);
        outerLine?.gameObject.SetActive(true);
    }

    public void HideAmmoBar()
    {
        Trigger("deactivate");
        innerLine?.gameObject.SetActive(false);
        outerLine?.gameObject.SetActive(false);
    }

    public void UpdateAmmo(int ammo)
    {
        if (innerLine is null)
            return;
        innerLine.positionCount = 2;
        innerLine.SetPosition(0, new Vector3(-HalfLength, 0f, 0f));
        innerLine.SetPosition(1, new Vector3(FillEnd(ammo, _maxAmmo), 0f, 0f));
    }

    /// <summary>Where the fill line ends for <paramref name="ammo"/> of <paramref name="maxAmmo"/>; a bar for nothing is empty.</summary>
    public static float FillEnd(int ammo, int maxAmmo)
    {
        if (maxAmmo <= 0)
            return -HalfLength;
        var c = Math.Clamp(ammo, 0, maxAmmo);
        return c / (float)maxAmmo * (2f * HalfLength) - HalfLength;
    }

    private void Trigger(string name)
    {
        if (_animator is { hasController: true } animator && animator.HasParameter(name))
            animator.SetTrigger(name);
    }

    protected override void OnDestroy()
    {
        if (current.Value == this)
            current.Value = null;
    }
}
