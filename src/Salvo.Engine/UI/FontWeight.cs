namespace Salvo.Engine.UI;

/// <summary>The two faces of the interface's font.</summary>
public enum FontWeight : byte
{
    Regular,
    Bold,
}
