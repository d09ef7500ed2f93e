namespace Zu;

/// <summary>An ad position the publisher knows, and how it shows.</summary>
[Serializable]
public sealed class AdPosition
{
    public string name = "";
    public AdKind kind;
}
