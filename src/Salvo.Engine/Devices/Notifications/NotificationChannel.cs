namespace Salvo.Engine.Devices.Notifications;

/// <summary>A channel notifications are posted on: the user sees its name and description and sets it apart.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
