using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Throws the player who steps on it upward, playing its bounce if it has one.</summary>
public sealed class BouncePad : Behaviour
{
    public TweenAnimation? animator;
    public float JumpStrength;

    protected override void Start()
    {
        animator = GetComponent<TweenAnimation>();
        animator?.Pause();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<VacuumPlayer>() is not { } player)
            return;
        player.JumpUp(JumpStrength);
        animator?.Play();
    }
}
