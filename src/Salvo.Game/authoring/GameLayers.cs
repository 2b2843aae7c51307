/*
 * Pairs a layer name with its number and enters both in a given layer table.
 */
using Salvo.Engine;
using Salvo.Engine.Physics;

namespace KESTREL;

/// <summary>The physics layers the game names.</summary>
public static class GameLayers
{
    public const string STICKMAN = "Stickman";
    public const int STICKMAN_LAYER = 8;

    public static void Define(PhysicsLayers layers)
    {
        // A name already defined keeps its layer, whatever its number.
        if (layers.LayerOf(STICKMAN) < 0) layers.Define(STICKMAN_LAYER, STICKMAN);
    }
}
