namespace KESTREL;

/// <summary>
/// The stars and best times of the levels won, by level id, stored as JSON text under "progress_data". Kept
/// apart from the player record: a win's best is stored whatever happens to the balance.
/// </summary>
public class Progress : BaseModel
{
    public List<LevelBest> Levels = new();

    public override string GetDataKey => CommonTypes.PROGRESS_DATA_KEY;

    /// <summary>The best of a level, or none before its first win.</summary>
    public LevelBest? Find(int id)
    {
        // Stored text may hold null entries; they count as no record.
        Levels ??= new();
        foreach (var best in Levels)
            if (best is not null && best.Id == id) return best;
        return null;
    }

    /// <summary>The stars a level was won with at best, 0 to <see cref="LevelStars.MAX"/> whatever the stored text says.</summary>
    public int StarsOf(int id) => Math.Clamp(Find(id)?.Stars ?? 0, 0, LevelStars.MAX);

    /// <summary>Keeps the better of the stored best and this win, star count and time apart. True when either improved.</summary>
    public bool Record(int id, int stars, float seconds)
    {
        var best = Find(id);
        if (best is null)
        {
            Levels.Add(new LevelBest { Id = id, Stars = stars, BestSeconds = seconds });
            return true;
        }
        bool better = false;
        if (stars > best.Stars) (best.Stars, better) = (stars, true);
        // A stored time that is not a positive number is no time at all.
        if (!(best.BestSeconds > 0f) || !float.IsFinite(best.BestSeconds) || seconds < best.BestSeconds) (best.BestSeconds, better) = (seconds, true);
        return better;
    }
}
