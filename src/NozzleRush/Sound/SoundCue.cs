namespace NozzleRush;

/// <summary>Every sound the game makes; <see cref="SoundBoard"/> holds a synthesized clip for each.</summary>
public enum SoundCue
{
    SuckLoop,
    SwallowPop,
    ShotThump,
    ImpactWood,
    ImpactMetal,
    ImpactBrick,
    BrickCrumble,
    CrateBreak,
    Explosion,
    EnemyHit,
    EnemyKnockDown,
    BulletWhoosh,
    MissileWhoosh,
    GemChime,
    UIClick,
    WinFanfare,
    FailSting,
    Music,
}

/// <summary>What a prop sounds like when it strikes something.</summary>
public enum ImpactKind
{
    Wood,
    Metal,
    Brick,
}
