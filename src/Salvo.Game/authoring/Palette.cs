using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;

namespace KESTREL;

/// <summary>The materials content may name: stickman bodies and skies.</summary>
public static class Palette
{
    public static IEnumerable<Material> Materials()
    {
        // Rival bodies: apart from each other by a CIE76 distance of at least 20 in normal sight and in simulated
        // protanopia, deuteranopia and tritanopia, and apart from the floors, the player's black and a free ball.
        yield return new Material("stickman_red", new Color(0.91f, 0.22f, 0.23f));
        yield return new Material("stickman_green", new Color(0f, 1f, 0f));
        yield return new Material("stickman_magenta", new Color(0.93f, 0f, 1f));
        yield return new Material("stickman_plum", new Color(0.36f, 0f, 0.45f));
        yield return new Material("stickman_maroon", new Color(0.45f, 0f, 0f));
        yield return new Material("stickman_blue", new Color(0f, 0f, 1f));
        yield return new Material("stickman_cyan", new Color(0f, 0.8f, 1f));
        yield return new Material("stickman_indigo", new Color(0.16f, 0f, 0.6f));
        yield return new Material("stickman_orange", new Color(0.9f, 0.48f, 0f));
        yield return new Material("stickman_orchid", new Color(0.71f, 0.22f, 0.75f));
        yield return new Material("stickman_player", new Color(0.15f, 0.16f, 0.2f));
        // Skies: the main colour at the top of the screen, the second one at the horizon.
        yield return new Material("sky_day", new Color(0.35f, 0.62f, 0.95f), new Color(0.85f, 0.93f, 1f));
        yield return new Material("sky_dusk", new Color(0.33f, 0.22f, 0.52f), new Color(0.98f, 0.62f, 0.45f));
        yield return new Material("sky_night", new Color(0.05f, 0.07f, 0.18f), new Color(0.2f, 0.28f, 0.5f));
        yield return new Material("sky_frost", new Color(0.42f, 0.66f, 0.8f), new Color(0.82f, 0.9f, 0.94f));
        yield return new Material("sky_ember", new Color(0.36f, 0.12f, 0.14f), new Color(0.95f, 0.5f, 0.28f));
    }
}
