namespace Salvo.Engine.Rendering;

/// <summary>A drawable's place in its render list, so that leaving the list costs no search.</summary>
internal interface IRenderSlot
{
    int RenderSlot { get; set; }
}
