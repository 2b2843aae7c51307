namespace KESTREL;

/// <summary>Reports errors as <see cref="ErrorEvent"/>s and, when asked, fails the caller.</summary>
public static class ErrorService
{
    public static void DispatchError(string message, bool throwError)
    {
        EventService.DispatchEvent(new ErrorEvent { Message = message });
        if (throwError) throw new InvalidOperationException(message);
    }
}
