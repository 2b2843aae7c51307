/*
 * Holds plain settings that NotificationManager.Initialize copies into a NotificationChannel and
 * registers, in list order, before scheduling the reminder.
 */
using Salvo.Engine;
using Salvo.Engine.Devices.Notifications;

namespace KESTREL;

/// <summary>A notification channel registered at start-up.</summary>
public class CustomAndroidNotificationChannel : BaseModel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public NotificationImportance Importance = NotificationImportance.Default;
}
