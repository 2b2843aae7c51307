using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>Applies a level's theme to the scene: its sky, light and floor pattern, the tint on its floors and the props along their edges.</summary>
public class ThemeManager : Singleton<ThemeManager>
{
    /// <summary>How far in from a floor's edge its props stand: inside the low border walls, outside where balls lie.</summary>
    public const float PROP_INSET = 0.9f;

    /// <summary>Makes the theme's sky the scene's sky, lights the scene and dresses the level's floors.</summary>
    public void Initialize(Theme theme)
    {
        var world = World;
        world.Sky = theme.SkyBox;
        world.Lighting = theme.Light;
        if (!GameManager.HasInstance || GameManager.Instance.GetLevelComponent() is not { } level) return;
        foreach (var floor in level.floors)
        {
            if (floor.m_root.GetComponent<Renderer>() is { } renderer) renderer.Material.Color = Tint(renderer.Material.Color, theme.FloorTint);
            if (theme.EdgeProps is { } props) PlaceProps(floor, props, level.Node);
        }
    }

    private static Color Tint(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);

    /// <summary>Props every spacing metres round the floor's edge, a little in from it; looks only, nothing touches them.</summary>
    private static void PlaceProps(FloorComponent floor, EdgeProps props, Node parent)
    {
        var size = floor.m_root.LocalScale;
        var centre = floor.Node.Position;
        float halfX = size.X / 2f - PROP_INSET, halfZ = size.Z / 2f - PROP_INSET;
        if (halfX <= 0f || halfZ <= 0f) return;
        int index = 0;
        foreach (var (from, to) in new[]
        {
            (new Vector2(-halfX, -halfZ), new Vector2(halfX, -halfZ)), (new Vector2(halfX, -halfZ), new Vector2(halfX, halfZ)),
            (new Vector2(halfX, halfZ), new Vector2(-halfX, halfZ)), (new Vector2(-halfX, halfZ), new Vector2(-halfX, -halfZ)),
        })
        {
            float length = Vector2.Distance(from, to);
            int count = Math.Max(1, (int)(length / props.Spacing));
            for (int i = 0; i < count; i++)
            {
                var at = Vector2.Lerp(from, to, (i + 0.5f) / count);
                Prop(props, new Vector3(centre.X + at.X, centre.Y, centre.Z + at.Y), index++, parent);
            }
        }
    }

    /// <summary>One prop: its parts vary a little with its index, so a row does not look stamped.</summary>
    private static void Prop(EdgeProps props, Vector3 at, int index, Node parent)
    {
        float vary = 0.85f + 0.3f * ((index * 37 % 11) / 10f);
        var node = new Node("Prop") { LocalPosition = at, LocalEulerAngles = new Vector3(0f, index * 47 % 360, 0f) };
        void Part(MeshKind mesh, Vector3 position, Vector3 scale, Color color, float tilt = 0f)
        {
            var part = new Node("Part") { LocalPosition = position * vary, LocalScale = scale * vary, LocalEulerAngles = new Vector3(tilt, 0f, tilt * 0.5f) };
            part.AddComponent(new Renderer { Mesh = mesh, Material = new Material("prop", color) });
            part.SetParent(node, keepWorldPlacement: false);
        }
        var dark = new Color(props.Color.R * 0.6f, props.Color.G * 0.6f, props.Color.B * 0.6f);
        switch (props.Kind)
        {
            case EPropKind.TREES:
                Part(MeshKind.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.7f, 0.22f), new Color(0.42f, 0.3f, 0.2f));
                Part(MeshKind.Sphere, new Vector3(0f, 1.05f, 0f), new Vector3(0.95f, 1.1f, 0.95f), props.Color);
                break;
            case EPropKind.ROCKS:
                Part(MeshKind.Box, new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.5f, 0.6f), props.Color, 12f);
                Part(MeshKind.Box, new Vector3(0.45f, 0.12f, 0.2f), new Vector3(0.4f, 0.3f, 0.35f), dark, -18f);
                break;
            case EPropKind.CRYSTALS:
                Part(MeshKind.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.28f, 1.1f, 0.28f), props.Color, 8f);
                Part(MeshKind.Box, new Vector3(0.25f, 0.3f, 0.1f), new Vector3(0.2f, 0.65f, 0.2f), dark, -20f);
                break;
            case EPropKind.LANTERNS:
                Part(MeshKind.Cylinder, Vector3.Zero, new Vector3(0.1f, 1.3f, 0.1f), new Color(0.2f, 0.2f, 0.24f));
                Part(MeshKind.Sphere, new Vector3(0f, 1.4f, 0f), new Vector3(0.32f, 0.32f, 0.32f), props.Color);
                break;
        }
        node.SetParent(parent, keepWorldPlacement: false);
    }
}
