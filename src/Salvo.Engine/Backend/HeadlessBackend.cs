namespace Salvo.Engine.Backend;

/// <summary>
/// No window, no audio, no input devices: every frame advances a fixed step of both game and real time, so a
/// run depends on nothing outside it. Tests, CI and benchmarks run on it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float fixedDelta = 1f / 60f)
    {
        if (!(fixedDelta > 0f) || !float.IsFinite(fixedDelta)) throw new ArgumentOutOfRangeException(nameof(fixedDelta), fixedDelta, "the fixed step must be a positive number of seconds");
        FixedDelta = fixedDelta;
    }

    public float FixedDelta { get; }

    public bool QuitRequested => false;

    public float NextRealDelta(Runtime runtime) => FixedDelta;

    public void PollInput(Runtime runtime) { }

    public void Draw(Runtime runtime) { }
}
