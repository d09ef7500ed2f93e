using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Changes its enemy's walking speed once, <see cref="delay"/> seconds after its first frame.</summary>
public sealed class EnemyChange : Behaviour
{
    public Enemy? enemy;
    public float delay = 5f;
    public float runSpeed = 1f;
    public float startTime = -1f;

    protected override void Start() => enemy = GetComponent<Enemy>();

    protected override void Update()
    {
        if (startTime < 0f)
            startTime = Time.time;
        if (Time.time > startTime + delay)
            DoIt();
    }

    /// <summary>The animator's "RunSpeed" is left alone: the walk cycle keeps its pace.</summary>
    public void DoIt()
    {
        if (enemy is not null)
            enemy.runSpeed = runSpeed;
        enabled = false;
    }
}
