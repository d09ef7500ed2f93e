using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Sits on each ragdoll bone and tells its enemy when a weapon strikes the bone. Each weapon's flag is spent on the
/// first bone it strikes, so one shot drops at most one gem.
/// </summary>
public sealed class CharacterLimb : Behaviour
{
    public Enemy? enemy;
    public event Action<Collision>? OnCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject is not { } other || !SpendWeapon(other, collision.rigidbody))
            return;
        OnCollision?.Invoke(collision);
    }

    /// <summary>
    /// Clears the weapon flag of what struck: a shot-out object, or a ragdoll bone whose enemy was shot out.
    /// False when it was no weapon (or its flag was already spent).
    /// </summary>
    public static bool SpendWeapon(GameObject other, Rigidbody? body)
    {
        var suckable = other.GetComponent<Suckable>() ?? body?.GetComponent<Suckable>();
        if (suckable is not null && suckable.IsWeapon)
        {
            suckable.IsWeapon = false;
            return true;
        }
        if (other.GetComponent<CharacterLimb>() is { enemy: { IsWeapon: true } owner })
        {
            owner.IsWeapon = false;
            return true;
        }
        return false;
    }
}
