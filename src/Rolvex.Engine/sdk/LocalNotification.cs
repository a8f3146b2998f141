namespace Rolvex.Engine;

/// <summary>A scheduled local notification as the notifications stand-in keeps it.</summary>
public sealed class LocalNotification
{
    public string Id { get; set; }
    public string Title { get; set; }
    public string Body { get; set; }
    public DateTime FireDate { get; set; }
    public Dictionary<string, string> UserInfo { get; set; } = new();
    public string Tag { get; set; }
    public int BadgeCount { get; set; }
}
