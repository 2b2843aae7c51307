namespace Salvo.Engine.Audio;

/// <summary>What a device queue did to the order of the mix: where it cut, ran short, came back, skipped or played a little fast.</summary>
public enum FeedEventKind
{
    /// <summary>The device plays the mix again (at the start, and after running short).</summary>
    Resume,
    /// <summary>A stall's excess was dropped: the device goes on further into the mix, cross-faded.</summary>
    Drop,
    /// <summary>The queue ran short: silence, faded into, until it holds its reserve again.</summary>
    Short,
    /// <summary>The mix went on without the queue (a frame too long for it, or a device that took nothing).</summary>
    Skip,
    /// <summary>A small excess is taken back gradually: the device plays the mix a little fast (<see cref="DeviceFeed.CatchUpRatio"/> mix frames per frame).</summary>
    CatchUp,
    /// <summary>The catch-up is over: the device plays the mix in order again.</summary>
    CaughtUp,
}

/// <summary>One change: from its <see cref="Output"/>-th frame on the device plays the mix from <see cref="MixFrame"/> (-1: silence).</summary>
public readonly record struct FeedEvent(FeedEventKind Kind, long Output, long MixFrame, long Ticks);
