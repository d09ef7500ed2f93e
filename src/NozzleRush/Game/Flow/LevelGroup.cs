using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The levels in play order, as paths checked when the group loads: a level (its theme, materials and prefabs) is
/// read and built when it is first played, then kept, so a run that plays one level builds one.
/// </summary>
public sealed class LevelGroup : Asset
{
    public AssetRef<Level>[] levels = [];
}
