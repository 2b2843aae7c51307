namespace KESTREL;

/// <summary>The notification service's importance levels, with the platform's values.</summary>
public enum Importance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A notification channel registered at start-up.</summary>
public class CustomAndroidNotificationChannel : BaseModel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public Importance Importance = Importance.Default;
}
