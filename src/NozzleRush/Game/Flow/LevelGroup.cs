using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>The level templates in play order.</summary>
public sealed class LevelGroup : Asset
{
    public Level[] levels = [];
}
