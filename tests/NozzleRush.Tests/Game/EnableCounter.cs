using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

/// <summary>Reports each time its object is switched on.</summary>
internal sealed class EnableCounter : Behaviour
{
    public Action? onEnable;

    protected override void OnEnable() => onEnable?.Invoke();
}
