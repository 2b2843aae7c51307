using System.Globalization;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;
using static KESTREL.InterfaceParts;

/// <summary>
/// The menu's row of the current loop's levels: those won in this loop with their best stars, the one to play
/// next marked, the rest faint. Built once the level is known, at stand-by.
/// </summary>
public class UIProgressStrip : Component
{
    /// <summary>Canvas units the row may take: the 960 of a 4:3 screen, less margins.</summary>
    public const float MAX_WIDTH = 900f;
    public const float TILE_WIDTH = 32f, TILE_HEIGHT = 44f, GAP = 4f;

    public static readonly Color CurrentColor = InterfaceStyle.Accent;
    public static readonly Color DoneColor = new(0.24f, 0.27f, 0.4f, 0.95f);
    public static readonly Color ToDoColor = new(1f, 1f, 1f, 0.12f);

    /// <summary>Room round the tiles on the strip's card, which keeps it readable over any sky and floor.</summary>
    public const float PADDING = 10f;
    public static readonly Color UnearnedStar = new(1f, 1f, 1f, 0.22f);

    /// <summary>One level's tile as shown.</summary>
    public sealed record Tile(int LevelId, bool Done, bool Current, int Stars, Node Node);

    private readonly List<Tile> tiles = new();

    public IReadOnlyList<Tile> Tiles => tiles;

    public void Initialize()
    {
        foreach (var tile in tiles) World.Destroy(tile.Node);
        tiles.Clear();
        int count = LevelService.GetGameSettings().Levels.Length;
        if (count == 0) return;
        int counter = LevelService.GetCachedLevel(0);
        int position = counter < 0 ? -1 : counter % count;
        var progress = DataService.LoadObjectWithKey<Progress>(CommonTypes.PROGRESS_DATA_KEY);
        float width = MathF.Min(TILE_WIDTH, (MAX_WIDTH + GAP) / count - GAP);
        float row = count * (width + GAP) - GAP;
        float left = -row / 2f + width / 2f;
        if (GetComponent<UIRect>() is { } rect) rect.Size = new System.Numerics.Vector2(row + 2f * PADDING, TILE_HEIGHT + 2f * PADDING);
        for (int id = 0; id < count; id++)
        {
            bool done = id < position, current = id == position;
            int stars = done ? progress.StarsOf(id) : 0;
            var node = Element($"Level {id + 1}", Node, At(Centre, left + id * (width + GAP), 0f, width, TILE_HEIGHT));
            Panel(node, current ? CurrentColor : done ? DoneColor : ToDoColor, 7f, raycast: false);
            Text("Number", node, At(Top, 0f, -3f, width, 22f), (id + 1).ToString(CultureInfo.InvariantCulture), 15f, FontWeight.Bold,
                done || current ? InterfaceStyle.Text : InterfaceStyle.MutedText, shadow: 0f);
            if (done)
            {
                float star = MathF.Min(10f, width / 3.2f);
                for (int s = 0; s < LevelStars.MAX; s++)
                    Icon($"Star {s + 1}", node, At(Bottom, (s - 1) * star, 5f, star, star), GameIcons.Star, s < stars ? InterfaceStyle.Gold : UnearnedStar);
            }
            tiles.Add(new Tile(id, done, current, stars, node));
        }
    }
}
