using System.Collections.Concurrent;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Tasks;

namespace KESTREL;

/// <summary>
/// The rendered music beds, shared by every runtime of the process (a clip is immutable). Each loop is rendered
/// once, on a background thread started by <see cref="Prepare"/>, so that the first frames do not wait for it;
/// <see cref="Get"/> waits only for a loop not yet done, and a render the thread has begun is not run twice.
/// </summary>
public static class MusicLibrary
{
    private static readonly ConcurrentDictionary<MusicLoop, Lazy<AudioClip>> Clips = new(ReferenceEqualityComparer.Instance);

    private static Lazy<AudioClip> Entry(MusicLoop loop) =>
        Clips.GetOrAdd(loop, static l => new Lazy<AudioClip>(() => Synthesizer.RenderLoop(l), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Renders <paramref name="loops"/> in their order on a background thread; a failure is left for <see cref="Get"/> to raise.</summary>
    public static void Prepare(IEnumerable<MusicLoop> loops)
    {
        var wanted = loops.Distinct().Select(Entry).Where(e => !e.IsValueCreated).ToArray();
        if (wanted.Length == 0) return;
        var thread = new Thread(() =>
        {
            foreach (var entry in wanted)
            {
                try
                {
                    _ = entry.Value;
                }
                catch (Exception)
                {
                    // Kept in the entry: the runtime that asks for the loop gets the failure and logs it.
                }
            }
        })
        { IsBackground = true, Name = "music render", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>The rendered loop, rendering it now (or waiting for the thread that does) when it is not done yet.</summary>
    public static AudioClip Get(MusicLoop loop) => Entry(loop).Value;
}
