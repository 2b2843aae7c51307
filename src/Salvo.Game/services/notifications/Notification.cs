namespace KESTREL;

/// <summary>A local reminder notification. The delay is a span: Hour, Minute and Second added up.</summary>
public class Notification : BaseScriptableObject
{
    public int Id;
    public string Title = "";
    public string Text = "";
    public string Channel = "";
    public string SmallIcon = "";
    public string LargeIcon = "";
    public bool IsRepeat;
    public int Hour;
    public int Minute;
    public int Second;
}
