using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Audio;

/// <summary>
/// The runtime's mix: 48 kHz stereo float, at most <see cref="MaxVoices"/> sounds at once. One-shots overlap;
/// a started source plays until it stops, runs out or (a loop) is destroyed. A voice placed in the world is
/// attenuated by its distance from the ear (an <see cref="AudioListener"/>, else the drawing camera) and panned
/// by where it lies across the camera's view (without a camera, everything is centred and unattenuated), at
/// full level as far as the view reaches to either side of the ear; the voices are summed, held under
/// -1 dBTP by a limiter that looks between samples, and the master volume is applied last. Just before the draw phase of every frame the mixer renders the frames the frame's unscaled delta
/// covers, the fraction left over carried to the next frame, and hands them to its outputs; without outputs
/// the voices only advance. Nothing is allocated per frame once its buffer has grown to the longest frame.
/// </summary>
public sealed partial class AudioMixer
{
    public const int SampleRate = AudioClip.SampleRate;
    public const int MaxVoices = 32;

    /// <summary>The ceiling of the mix before the master volume: -1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    // Loudness closer than this counts as equal, and the older voice goes first.
    private const float SameLoudness = 1e-6f;

    // How far a placed sound leans to one side: the far ear keeps a little of it.
    private const float PanWidth = 0.8f;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<IAudioOutput> outputs = new();
    private readonly Dictionary<AudioClip, int> plays = new(ReferenceEqualityComparer.Instance);
    private float[] buffer = Array.Empty<float>();
    private readonly BusLimiter limiter = new(Ceiling);
    private long nextOrder = 1;
    private double elapsed;

    /// <summary>The listener's volume over all game audio: 1 full, 0 silent.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }
    private float masterVolume = 1f;

    /// <summary>
    /// Up to this distance from the ear a placed sound plays at its full volume; farther when the view reaches
    /// farther to the side of the ear (a sound on the screen is at full level).
    /// </summary>
    public float FullLevelDistance { get; set; } = 20f;

    /// <summary>How far past the full-level distance a placed sound fades to nothing.</summary>
    public float SilentDistance { get; set; } = 120f;

    /// <summary>The drawing camera's node: set before each frame's mix. Pans follow it; without an ear it is the ear too.</summary>
    public Node? Listener { get; set; }

    /// <summary>The level of every placed sound, under the voices' own: lowered so an interface sound plays clear.</summary>
    public float PlacedVolume
    {
        get => placedVolume;
        set => placedVolume = placedTarget = Math.Clamp(value, 0f, 1f);
    }
    private float placedVolume = 1f, placedTarget = 1f, placedRate;

    /// <summary>Takes <see cref="PlacedVolume"/> to <paramref name="target"/> over <paramref name="seconds"/> of mixed sound, whatever the game's time scale.</summary>
    public void FadePlaced(float target, float seconds)
    {
        placedTarget = Math.Clamp(target, 0f, 1f);
        placedRate = seconds > 0f ? MathF.Abs(placedTarget - placedVolume) / (seconds * SampleRate) : float.PositiveInfinity;
    }

    private void StepPlacedFade(int frames)
    {
        if (placedVolume == placedTarget) return;
        float step = placedRate * frames;
        placedVolume = placedVolume < placedTarget ? MathF.Min(placedTarget, placedVolume + step) : MathF.Max(placedTarget, placedVolume - step);
    }

    private readonly List<AudioListener> ears = new();
    // Worked out once a block from the camera and the ear: where the ear is, the camera's right, the full-level distance.
    private Vector3 earAt, earRight;
    private float fullLevel;
    private bool hearing;

    internal void AddListener(AudioListener ear) => ears.Add(ear);

    internal void RemoveListener(AudioListener ear) => ears.Remove(ear);

    /// <summary>Voices playing now.</summary>
    public int VoiceCount
    {
        get
        {
            int count = 0;
            foreach (ref readonly var voice in voices.AsSpan())
                if (voice.Clip is not null) count++;
            return count;
        }
    }

    /// <summary>Frames rendered (or advanced) by the frame loop so far.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>How many times <paramref name="clip"/> was asked to play, dropped voices included.</summary>
    public int PlaysOf(AudioClip clip) => plays.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>Where every request is traced, for measuring the path to a device; null traces nothing.</summary>
    public AudioTrace? Trace { get; set; }

    public void AddOutput(IAudioOutput output) => outputs.Add(output);

    public bool RemoveOutput(IAudioOutput output) => outputs.Remove(output);

    /// <summary>Starts one overlapping play of a clip.</summary>
    public void Play(OneShot shot)
    {
        ArgumentNullException.ThrowIfNull(shot.Clip);
        Count(shot.Clip);
        var voice = new Voice
        {
            Clip = shot.Clip, Volume = shot.Volume, Pitch = shot.Pitch,
            Placed = shot.Position.HasValue, Where = shot.Position.GetValueOrDefault(),
        };
        Admit(voice);
    }

    internal void Start(AudioSource source)
    {
        Stop(source);
        var clip = source.Clip!;
        Count(clip);
        var voice = new Voice { Clip = clip, Source = source, Loop = source.Loop };
        Follow(ref voice, source);
        source.voice = Admit(voice);
        source.voiceOrder = source.voice >= 0 ? voices[source.voice].Order : 0;
    }

    internal bool IsPlaying(AudioSource source) => VoiceOf(source) >= 0;

    internal void Stop(AudioSource source)
    {
        int index = VoiceOf(source);
        if (index >= 0) voices[index] = default;
        source.voice = -1;
    }

    /// <summary>A destroyed source's loop ends with it; anything else plays out where the source last was.</summary>
    internal void Release(AudioSource source)
    {
        int index = VoiceOf(source);
        if (index >= 0)
        {
            if (voices[index].Loop) voices[index] = default;
            else voices[index].Source = null;
        }
        source.voice = -1;
    }

    private int VoiceOf(AudioSource source)
    {
        int index = source.voice;
        return index >= 0 && voices[index].Clip is not null && voices[index].Order == source.voiceOrder ? index : -1;
    }

    private void Count(AudioClip clip)
    {
        Trace?.Requested(clip, FramesMixed);
        plays.TryGetValue(clip, out var n);
        plays[clip] = n + 1;
    }

    /// <summary>Puts a voice in a free place, or in that of the quietest oldest voice that does not loop; returns -1 when the newcomer is the one dropped.</summary>
    private int Admit(Voice voice)
    {
        voice.Order = nextOrder++;
        int index = Array.FindIndex(voices, static v => v.Clip is null);
        if (index < 0)
        {
            index = Quietest(loopsToo: false);
            if (index < 0) index = Quietest(loopsToo: true);
            if (Loudness(voice) < Loudness(voices[index]) - SameLoudness) return -1;
            if (voices[index].Source is { } dropped) dropped.voice = -1;
        }
        voices[index] = voice;
        return index;
    }

    private int Quietest(bool loopsToo)
    {
        int found = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Loop && !loopsToo) continue;
            if (found < 0) { found = i; continue; }
            float a = Loudness(voices[i]), b = Loudness(voices[found]);
            if (a < b - SameLoudness || (a <= b + SameLoudness && voices[i].Order < voices[found].Order)) found = i;
        }
        return found;
    }

    private float Loudness(in Voice voice)
    {
        var (left, right) = Gains(voice);
        return MathF.Max(left, right);
    }

    private static void Follow(ref Voice voice, AudioSource source)
    {
        voice.Volume = source.Volume;
        voice.Pitch = source.Pitch;
        voice.Placed = source.Spatial;
        if (source.Spatial) voice.Where = source.Node.Position;
    }

    /// <summary>The voice's left and right gains as heard from the ear.</summary>
    private (float left, float right) Gains(in Voice voice)
    {
        float volume = MathF.Max(voice.Volume, 0f);
        if (!voice.Placed || !hearing) return (volume, volume);
        var offset = voice.Where - earAt;
        float distance = offset.Length();
        float near = fullLevel, far = near + MathF.Max(SilentDistance - FullLevelDistance, 0.01f);
        if (distance >= far) return (0f, 0f);
        float attenuation = 1f;
        if (distance > near)
        {
            float x = (distance - near) / (far - near);
            attenuation = near / distance * (1f - x * x);
        }
        float pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset, earRight) / distance, -1f, 1f) : 0f;
        float away = MathF.Cos(MathF.Abs(pan) * PanWidth * MathF.PI * 0.5f);
        float gain = volume * attenuation * placedVolume;
        return pan >= 0f ? (gain * away, gain) : (gain, gain * away);
    }

    /// <summary>The ear, the camera's right and the full-level distance for this block.</summary>
    private void Hear()
    {
        var camera = Listener;
        hearing = EngineObject.IsAlive(camera);
        if (!hearing) return;
        Node? ear = null;
        for (int i = ears.Count - 1; i >= 0 && ear is null; i--)
            if (EngineObject.IsAlive(ears[i]) && ears[i].Node.ActiveInHierarchy) ear = ears[i].Node;
        earAt = ear?.Position ?? camera!.Position;
        earRight = camera!.Right;
        fullLevel = MathF.Max(FullLevelDistance, 0.01f);
        if (ear is not null && camera.GetComponent<Camera>() is { } lens)
        {
            // How far the view reaches to either side at the ear's depth: everything on the screen plays at full level.
            float depth = Vector3.Dot(earAt - camera.Position, camera.Forward);
            float halfWidth = depth * MathF.Tan(lens.FieldOfView * 0.5f * Angles.Deg2Rad) * lens.Aspect;
            fullLevel = MathF.Max(fullLevel, halfWidth);
        }
    }

    /// <summary>
    /// Renders <paramref name="stereo"/>.Length / 2 frames of the mix into <paramref name="stereo"/> (interleaved
    /// left, right) and moves every voice on by as much.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        Hear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Clip is null) continue;
            MixVoice(ref voice, stereo, frames);
        }
        MixMusic(stereo, frames);
        limiter.Process(stereo, masterVolume);
    }

    private void MixVoice(ref Voice voice, Span<float> stereo, int frames)
    {
        if (voice.Source is { } source) Follow(ref voice, source);
        var (left, right) = Gains(voice);
        float fromLeft = voice.Mixed ? voice.Left : left, fromRight = voice.Mixed ? voice.Right : right;
        // The gains glide across the block, so a sound moving or changing volume does not step.
        float stepLeft = (left - fromLeft) / frames, stepRight = (right - fromRight) / frames;
        var samples = voice.Clip!.Samples;
        int length = samples.Length;
        double position = voice.Position, rate = Math.Clamp(voice.Pitch, 0.01f, 8f);
        bool ended = false;
        for (int f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!voice.Loop || length == 0)
                {
                    ended = true;
                    break;
                }
                position %= length;
            }
            int at = (int)position;
            float frac = (float)(position - at);
            float next = at + 1 < length ? samples[at + 1] : voice.Loop ? samples[0] : 0f;
            float s = samples[at] + (next - samples[at]) * frac;
            fromLeft += stepLeft;
            fromRight += stepRight;
            stereo[2 * f] += s * fromLeft;
            stereo[2 * f + 1] += s * fromRight;
            position += rate;
        }
        if (ended || (!voice.Loop && position >= length))
        {
            End(ref voice);
            return;
        }
        voice.Position = position;
        voice.Left = left;
        voice.Right = right;
        voice.Mixed = true;
    }

    private void Advance(int frames)
    {
        Music.Advance(frames);
        for (int i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Clip is not { } clip) continue;
            if (voice.Source is { } source) Follow(ref voice, source);
            int length = clip.SampleCount;
            double position = voice.Position + Math.Clamp(voice.Pitch, 0.01f, 8f) * frames;
            if (position >= length && (!voice.Loop || length == 0)) End(ref voice);
            else voice.Position = voice.Loop ? position % length : position;
        }
    }

    private static void End(ref Voice voice)
    {
        if (voice.Source is { } source) source.voice = -1;
        voice = default;
    }

    /// <summary>Phase 10, just before drawing: mixes the frames <paramref name="unscaledDelta"/> covers and hands them to the outputs.</summary>
    internal void MixFrame(float unscaledDelta, Node? listener)
    {
        Listener = EngineObject.IsAlive(listener) ? listener : null;
        Hear();
        elapsed += unscaledDelta;
        // After a lead, nothing is due until the frames have caught up with it.
        int frames = FramesUntil(elapsed);
        Trace?.Frame(FramesMixed, frames);
        Mix(frames);
    }

    /// <summary>
    /// Before work known to hold the frame up (a scene's load): gives a live output <paramref name="seconds"/>
    /// of sound beyond what the frames so far cover, so it does not run dry meanwhile. The frames after mix that
    /// much less; a lead not yet used up counts towards the next, and a mix for files alone (which wait) is left
    /// as it is.
    /// </summary>
    internal void MixAhead(float seconds)
    {
        bool live = false;
        for (int i = 0; i < outputs.Count; i++) live |= outputs[i].PlaysLive;
        if (!live || !(seconds > 0f)) return;
        int frames = FramesUntil(elapsed + seconds);
        if (frames == 0) return;
        if (!EngineObject.IsAlive(Listener)) Listener = null;
        Hear();
        Trace?.Lead(FramesMixed, frames);
        Mix(frames);
    }

    /// <summary>The frames still to mix for the sound to reach <paramref name="seconds"/> of mix time; none when it is there already.</summary>
    private int FramesUntil(double seconds) => (int)Math.Clamp((long)Math.Floor(seconds * SampleRate) - FramesMixed, 0, int.MaxValue / 2);

    private void Mix(int frames)
    {
        if (frames <= 0) return;
        FramesMixed += frames;
        StepPlacedFade(frames);
        if (outputs.Count == 0)
        {
            Advance(frames);
            return;
        }
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        var block = buffer.AsSpan(0, frames * 2);
        Render(block);
        for (int i = 0; i < outputs.Count; i++) outputs[i].Write(block);
    }
}

/// <summary>One overlapping play of a clip; <paramref name="Position"/> places it in the world, null plays it at the centre.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch, Vector3? Position = null);
