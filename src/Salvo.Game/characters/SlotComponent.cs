using KESTREL;

/// <summary>One carry slot of a stickman's column.</summary>
public class SlotComponent : BaseComponent
{
}
