namespace Salvo.Engine;

/// <summary>Where reports of play go: a level started, and a level finished with its outcome.</summary>
public interface IAnalytics
{
    void LevelStarted(string level);

    void LevelFinished(bool completed, float score, string level);
}
