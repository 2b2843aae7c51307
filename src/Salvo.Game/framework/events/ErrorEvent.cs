namespace KESTREL;

/// <summary>An error was reported.</summary>
public class ErrorEvent : BaseEvent
{
    public string Message = "";
}
