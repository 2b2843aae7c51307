namespace KESTREL;

/// <summary>The best a level was ever won with: the most stars and the shortest time, in seconds of play.</summary>
public class LevelBest
{
    public int Id;
    public int Stars;
    public float BestSeconds;
}
