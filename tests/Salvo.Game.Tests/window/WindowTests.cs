using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.window;

/// <summary>
/// Opens the real window in a child process (a GL window inside the test host can hang), lets the first level
/// run, and checks the screenshot for what a person would see.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Screenshot(params string[] args)
    {
        var shot = Path.Combine(folder, "shots", "frame.png");
        // The fixture's first level, whose floor ends within the view, so the sky shows above it.
        GameProcess.RunToSuccess(args.Concat(new[] { "--screenshot", shot, "--content", LevelSceneTestBase.ContentFolder, "--data-dir", Path.Combine(folder, "data") }));
        Assert.True(File.Exists(shot), "no screenshot at the path asked for");
        return shot;
    }

    [WindowFact]
    public void The_first_level_shows_the_sky_the_whole_floor_and_the_player_on_it()
    {
        // The idle bot presses Play and never steers: by frame 200 the menu has faded and the player stands where it began.
        var image = PngImage.Load(Screenshot("--frames", "200", "--size", "960x540", "--seed", "1", "--bot", "idle"));
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);

        // The top of the screen is the day sky: blue over red.
        var (r, g, b) = image.Pixel(image.Width / 2, 4);
        Assert.True(b > 0.75f && b > r + 0.3f, $"sky at the top is ({r:0.00}, {g:0.00}, {b:0.00})");

        // Just below the player's feet lies the green floor.
        (r, g, b) = image.Pixel(image.Width / 2 + 40, image.Height / 2 + 60);
        Assert.True(g > r + 0.1f && g > b + 0.1f, $"floor under the player is ({r:0.00}, {g:0.00}, {b:0.00})");

        // The whole floor is in view: the sky shows below it at both bottom corners.
        foreach (int x in new[] { 4, image.Width - 5 })
        {
            (r, g, b) = image.Pixel(x, image.Height - 5);
            Assert.True(b > r + 0.1f, $"the bottom corner at x {x} is ({r:0.00}, {g:0.00}, {b:0.00}), not sky");
        }

        // The player's dark figure stands where it began, on the middle line of the floor, below its centre.
        int dark = 0;
        for (int y = image.Height / 2 - 60; y < image.Height / 2 + 100; y++)
            for (int x = image.Width / 2 - 40; x < image.Width / 2 + 40; x++)
            {
                var (pr, pg, pb) = image.Pixel(x, y);
                if (pr + pg + pb < 0.75f) dark++;
            }
        Assert.True(dark > 80, $"only {dark} dark pixels near the centre");
    }
}
