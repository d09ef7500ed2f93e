namespace Zu;

/// <summary>One call the game made into the publisher's bridge, by the bridge's method name.</summary>
public sealed record BridgeCall(string method, IReadOnlyList<string> args)
{
    public override string ToString() => $"{method}({string.Join(", ", args)})";
}
