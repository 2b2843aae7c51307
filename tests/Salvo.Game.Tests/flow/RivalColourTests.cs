/*
 * Measures how far apart the rivals' body colours look, from each other, from the player's colour
 * and from the floors. Distance passes both colours through Simulate, which turns them into linear
 * light and applies a sight matrix, then through Lab, and takes the straight-line distance between
 * the results. The palette test repeats this for each matrix in Sights; the per-level test only
 * needs the colours to be unequal.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// Rivals are told apart by colour in every shipped level, also for the common colour-vision deficiencies: the
/// palette's colours stay apart from each other, from the floors and from the player's black when seen through a
/// simulation of protanopia, deuteranopia and tritanopia (Machado, Oliveira and Fernandes 2009, full severity).
/// </summary>
public class RivalColourTests
{
    /// <summary>
    /// Static, so the shipped content is loaded once for the class; if it fails to load, both tests
    /// fail.
    /// </summary>
    private static readonly GameSettings Shipped =
        ContentLoader.Load(FixtureContent.ShippedFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);

    /// <summary>
    /// In order: normal sight (the identity), protanopia, deuteranopia and tritanopia. They apply
    /// to linear RGB, and each row sums to 1 within rounding, so greys stay grey.
    /// </summary>
    private static readonly float[][,] Sights =
    [
        new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    ];

    [Fact]
    public void No_two_rivals_of_a_shipped_level_share_a_body_colour()
    {
        foreach (var level in Shipped.Levels)
        {
            // Rival i wears material i, wrapping round at the end of the palette: with nine
            // materials a tenth rival would get the first colour again and fail the test.
            var colours = Enumerable.Range(0, level.AISpawnDatas.Length).Select(i => Shipped.StickmanMaterials[i % Shipped.StickmanMaterials.Length].Color).ToArray();
            Assert.True(colours.Distinct().Count() == colours.Length, $"level {level.Id}: rivals share a colour");
        }
    }

    [Fact]
    public void The_rival_palette_reads_apart_in_normal_sight_and_in_the_three_common_deficiencies()
    {
        var palette = Shipped.StickmanMaterials.Select(m => m.Color).ToArray();
        Assert.True(palette.Length >= 9);
        var floors = Shipped.Levels.SelectMany(l => l.Layout!.Floors).Select(f => f.Color).Distinct().ToArray();
        // Single throws if the material is missing or its name is used twice.
        var player = Palette.Materials().Single(m => m.Name == "stickman_player").Color;
        foreach (var sight in Sights)
        {
            for (int i = 0; i < palette.Length; i++)
            {
                // Starting at i + 1 takes each pair once and never compares a colour with itself;
                // nine colours give 36 pairs.
                for (int j = i + 1; j < palette.Length; j++)
                    Assert.True(Distance(palette[i], palette[j], sight) >= 20f, $"colours {i} and {j}: {Distance(palette[i], palette[j], sight):F1}");
                Assert.True(Distance(palette[i], player, sight) >= 20f, $"colour {i} and the player's black");
                foreach (var floor in floors)
                    Assert.True(Distance(palette[i], floor, sight) >= 7.5f, $"colour {i} and a floor {floor}: {Distance(palette[i], floor, sight):F1}");
            }
        }
    }

    /// <summary>The CIE76 distance of the two colours as the given sight sees them.</summary>
    private static float Distance(Color a, Color b, float[,] sight)
    {
        var (l1, a1, b1) = Lab(Simulate(a, sight));
        var (l2, a2, b2) = Lab(Simulate(b, sight));
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static float[] Simulate(Color c, float[,] m)
    {
        float[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var result = new float[3];
        // The negative factors can push a channel out of range, so it is clamped: pure blue under
        // protanopia gives a red of -0.204868, which becomes 0.
        for (int i = 0; i < 3; i++) result[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0f, 1f);
        return result;
    }

    /// <summary>
    /// Undoes the sRGB encoding, since light mixes linearly: 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float L, float A, float B) Lab(float[] rgb)
    {
        // White gives x = 0.9505, y = 1 and z = 1.089, the same values divided by below, so it
        // comes out as L = 100 with A and B at 0.
        float x = 0.4124f * rgb[0] + 0.3576f * rgb[1] + 0.1805f * rgb[2];
        float y = 0.2126f * rgb[0] + 0.7152f * rgb[1] + 0.0722f * rgb[2];
        float z = 0.0193f * rgb[0] + 0.1192f * rgb[1] + 0.9505f * rgb[2];
        // Near black a straight line replaces the cube root. F(0) is 16/116, which makes L exactly
        // the 0 that black should have.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.9505f), fy = F(y), fz = F(z / 1.089f);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
