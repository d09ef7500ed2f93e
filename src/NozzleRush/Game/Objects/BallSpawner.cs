/*
 * Update makes at most one ball a frame, then draws the time after which the next is due.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>Pours a steady stream of balls, each in a colour picked at random, whatever the game is doing.</summary>
public sealed class BallSpawner : Behaviour
{
    public const float Spread = 0.2f;
    public const float MinDelay = 0.05f;
    public const float MaxDelay = 0.07f;

    public GameObject? ballPrefab;
    public Material[] ballMaterials = [];
    public float nextSpawnBallTime;

    protected override void Update()
    {
        var now = Time.time;
        if (now <= nextSpawnBallTime || ballPrefab is null)
            return;
        var at = transform.position + new Vector3(GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread), 0f);
        var ball = Spawn(ballPrefab, at, Quaternion.Identity);
        // Counted from now, not from the missed due time, so a slow frame causes no burst: a ball
        // at 2.00 with a delay of 0.06 puts the next on the first frame after 2.06.
        nextSpawnBallTime = now + GameRandom.Range(MinDelay, MaxDelay);
        if (ballMaterials.Length > 0 && ball.GetComponent<Renderer>() is { } renderer)
            renderer.sharedMaterial = ballMaterials[GameRandom.Range(0, ballMaterials.Length)];
    }
}
