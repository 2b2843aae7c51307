using System.Runtime.ExceptionServices;
using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;

namespace KESTREL;

/// <summary>
/// Reads the settings' sound table: each entry's key, the recipes of its clips, its volume, pitch and loop
/// flag. Keys are unique and not empty; every clip names a recipe the game's code registers. Each recipe is
/// rendered once, and every entry gets clips of its own (named "KEY/recipe"), so that plays count by key.
/// </summary>
public static class SoundTableReader
{
    public const string Field = "Sounds";

    public static Sound[] Read(JsonFields settings, ContentRegistry registry)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var wanted = new List<(Sound sound, int clip, SynthRecipe recipe)>();
        var sounds = settings.Array(Field, (element, path) =>
        {
            var fields = new JsonFields(element, settings.File, path, settings.Problems);
            var sound = new Sound
            {
                Tag = fields.String("Tag"),
                Volume = fields.Float("Volume", ContentLimits.SoundVolume),
                Pitch = fields.Float("Pitch", ContentLimits.SoundPitch),
                IsLoop = fields.Bool("IsLoop"),
            };
            if (fields.Field("Tag", optional: true) is { ValueKind: JsonValueKind.String })
            {
                if (sound.Tag.Length == 0) fields.Problem("Tag", "must not be empty");
                else if (keys.TryGetValue(sound.Tag, out var first)) fields.Problem("Tag", $"the key {JsonFields.Quote(sound.Tag)} is already that of {first}");
                else keys[sound.Tag] = path;
            }
            var recipes = fields.Array("Clips", (e, clipPath) =>
            {
                if (e.ValueKind != JsonValueKind.String)
                {
                    fields.Problems.Add(fields.File, clipPath, $"expected the name of a sound recipe, found {JsonFields.Describe(e)}");
                    return null;
                }
                var name = e.GetString()!;
                if (registry.SoundRecipes.TryGetValue(name, out var recipe)) return recipe;
                fields.Problems.Add(fields.File, clipPath, $"unknown sound recipe {JsonFields.Quote(name)}");
                return null;
            }, ContentLimits.MaxSoundClips);
            sound.Clips = new AudioClip?[recipes.Length];
            for (int i = 0; i < recipes.Length; i++)
                if (recipes[i] is { } recipe) wanted.Add((sound, i, recipe));
            fields.Finish();
            return sound;
        });
        if (settings.Problems.Any) return sounds;
        // Each recipe once, side by side: the renders share nothing, and start-up waits for them.
        var distinct = wanted.Select(w => w.recipe).Distinct().ToArray();
        var rendered = new AudioClip[distinct.Length];
        RenderSideBySide(distinct, rendered);
        foreach (var (sound, clip, recipe) in wanted)
            sound.Clips[clip] = rendered[Array.IndexOf(distinct, recipe)].Renamed($"{sound.Tag}/{recipe.Name}");
        return sounds;
    }

    /// <summary>
    /// Renders the recipes on threads of their own, longest first, each taking the next recipe left. At start
    /// the thread pool is cold, and a parallel loop over it ran hardly faster than one thread.
    /// </summary>
    private static void RenderSideBySide(SynthRecipe[] recipes, AudioClip[] rendered)
    {
        var order = Enumerable.Range(0, recipes.Length).OrderByDescending(i => recipes[i].Notes.Select(n => n.End).DefaultIfEmpty().Max()).ToArray();
        int next = -1;
        ExceptionDispatchInfo? failure = null;
        void Work()
        {
            try
            {
                for (int k = Interlocked.Increment(ref next); k < order.Length; k = Interlocked.Increment(ref next))
                    rendered[order[k]] = Synthesizer.Render(recipes[order[k]]);
            }
            catch (Exception e)
            {
                // A fault on a helper thread is the caller's, as if it had rendered alone.
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                Interlocked.Exchange(ref next, order.Length);
            }
        }
        var threads = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 0, MaxHelperThreads)];
        for (int t = 0; t < threads.Length; t++) (threads[t] = new Thread(Work) { IsBackground = true, Name = "sound table" }).Start();
        Work();
        foreach (var thread in threads) thread.Join();
        failure?.Throw();
    }

    private const int MaxHelperThreads = 7;
}
