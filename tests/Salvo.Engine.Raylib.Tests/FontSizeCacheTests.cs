/*
 * Drives the cache with strings as faces, so the tests need no window or font file. The loader and
 * the unloader each write to a list, and those lists show which faces were made and dropped, and
 * in what order. NextFrame marks the frame boundaries on which unloading depends: a face drawn
 * since the last call is protected, an earlier one may go.
 */
using Salvo.Engine;
using Salvo.Engine.Raylib;
using Salvo.Engine.UI;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>Text is rasterised at the whole pixel size it is drawn at, each face once, and no face drawn this frame is unloaded.</summary>
public sealed class FontSizeCacheTests
{
    private readonly List<string> loads = new();
    private readonly List<string> unloads = new();

    /// <summary>
    /// A face is named after its key, such as "Bold 36", so the returned value alone proves which
    /// weight and size were loaded. The default capacity is larger than any test without its own
    /// capacity needs.
    /// </summary>
    private FontSizeCache<string> Cache(int capacity = 24) => new((weight, size) =>
    {
        var face = $"{weight} {size}";
        loads.Add(face);
        return face;
    }, unloads.Add, capacity);

    /// <summary>
    /// Halves round up: 12.5 gives 13, where rounding to even would give 12. Sizes out of range are
    /// clamped, but positive infinity goes to the smallest size, like NaN, and not to the largest.
    /// </summary>
    [Theory]
    [InlineData(24f, 24)]
    [InlineData(23.6f, 24)]
    [InlineData(24.4f, 24)]
    [InlineData(12.5f, 13)]
    [InlineData(2f, FontSizeCache<string>.MinSize)]
    [InlineData(4000f, FontSizeCache<string>.MaxSize)]
    [InlineData(float.NaN, FontSizeCache<string>.MinSize)]
    [InlineData(float.PositiveInfinity, FontSizeCache<string>.MinSize)]
    public void A_size_is_drawn_from_the_face_loaded_at_its_rounded_pixel_size(float size, int pixels)
    {
        using var cache = Cache();
        Assert.Equal($"Regular {pixels}", cache.Get(FontWeight.Regular, size));
    }

    [Fact]
    public void Each_weight_and_pixel_size_is_loaded_once()
    {
        using var cache = Cache();
        // 24 and 24.3 share the face of 24 pixels, so twelve requests over three frames make three
        // loads.
        for (int frame = 0; frame < 3; frame++)
        {
            cache.NextFrame();
            Assert.Equal("Regular 24", cache.Get(FontWeight.Regular, 24f));
            Assert.Equal("Regular 24", cache.Get(FontWeight.Regular, 24.3f));
            Assert.Equal("Bold 24", cache.Get(FontWeight.Bold, 24f));
            Assert.Equal("Bold 36", cache.Get(FontWeight.Bold, 36f));
        }
        Assert.Equal(["Regular 24", "Bold 24", "Bold 36"], loads);
        Assert.Empty(unloads);
    }

    [Fact]
    public void A_face_made_ahead_is_drawn_without_a_second_load_leaves_room_for_drawn_faces_and_goes_first()
    {
        using var cache = Cache(capacity: 4);
        cache.NextFrame();
        cache.Get(FontWeight.Regular, 20f);
        // One face is loaded; this one and the room for two more fill the capacity of 4, so a
        // further face made ahead has to be refused.
        Assert.True(cache.Prepare(FontWeight.Bold, 40f, room: 2));
        Assert.False(cache.Prepare(FontWeight.Bold, 40.2f, room: 2)); // made already
        Assert.False(cache.Prepare(FontWeight.Bold, 50f, room: 2));   // only the room for drawn faces is left
        cache.NextFrame();
        Assert.Equal("Bold 40", cache.Get(FontWeight.Bold, 40f));
        Assert.Equal(["Regular 20", "Bold 40"], loads);

        // Made ahead and never drawn, it is the first to go; the face drawn longest ago comes next.
        Assert.True(cache.Prepare(FontWeight.Regular, 30f, room: 1));
        // Three faces are loaded here. Drawing sizes 16 and 18 makes five, one over the capacity,
        // so exactly one must go.
        cache.NextFrame();
        cache.Get(FontWeight.Bold, 40f);
        cache.Get(FontWeight.Regular, 16f);
        cache.Get(FontWeight.Regular, 18f);
        Assert.Equal(["Regular 30"], unloads);
        // Last drawn two frames ago, yet kept, because a face that was never drawn goes before it.
        Assert.True(cache.IsLoaded(FontWeight.Regular, 20));
    }

    [Fact]
    public void Past_its_capacity_the_face_drawn_longest_ago_is_unloaded()
    {
        using var cache = Cache(capacity: 2);
        cache.NextFrame();
        cache.Get(FontWeight.Regular, 20f);
        cache.NextFrame();
        cache.Get(FontWeight.Regular, 30f);
        cache.NextFrame();
        cache.Get(FontWeight.Regular, 30f);
        cache.Get(FontWeight.Regular, 40f);
        // Size 30 was drawn again in the frame that loads 40, so only 20 is left to give way.
        Assert.Equal(["Regular 20"], unloads);
        Assert.False(cache.IsLoaded(FontWeight.Regular, 20));
        Assert.True(cache.IsLoaded(FontWeight.Regular, 30));
        Assert.True(cache.IsLoaded(FontWeight.Regular, 40));
    }

    [Fact]
    public void A_face_drawn_in_the_current_frame_is_kept_even_past_the_capacity()
    {
        using var cache = Cache(capacity: 1);
        cache.NextFrame();
        cache.Get(FontWeight.Regular, 20f);
        cache.Get(FontWeight.Bold, 20f);
        cache.Get(FontWeight.Bold, 28f);
        Assert.Empty(unloads);
        Assert.Equal(3, cache.Count);
        cache.NextFrame();
        // Drawing size 28 again protects it; loading 16 then drops the two faces not drawn in this
        // frame. Two remain, still above the capacity of 1.
        cache.Get(FontWeight.Bold, 28f);
        cache.Get(FontWeight.Regular, 16f);
        // Sorted because both were last drawn in the same frame, so their order is not part of the
        // rule.
        Assert.Equal(["Bold 20", "Regular 20"], unloads.Order());
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Disposing_unloads_every_loaded_face_once()
    {
        var cache = Cache();
        cache.Get(FontWeight.Regular, 18f);
        cache.Get(FontWeight.Bold, 18f);
        cache.Get(FontWeight.Bold, 64f);
        cache.Dispose();
        // Comparing the sorted lists catches a face left loaded as well as one unloaded twice.
        Assert.Equal(loads.Order(), unloads.Order());
        Assert.Equal(0, cache.Count);
    }
}
