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
        // The fixture's first level.
        GameProcess.RunToSuccess(args.Concat(new[] { "--screenshot", shot, "--content", LevelSceneTestBase.ContentFolder, "--data-dir", Path.Combine(folder, "data") }));
        Assert.True(File.Exists(shot), "no screenshot at the path asked for");
        return shot;
    }

    [WindowFact]
    public void The_first_level_shows_the_player_close_up_on_its_floor()
    {
        // The idle bot presses Play and never steers: by frame 200 the menu has faded and the player stands where it began.
        // A fixed step, so frame 200 is the same moment of play however fast the machine draws.
        var image = PngImage.Load(Screenshot("--frames", "200", "--size", "960x540", "--seed", "1", "--bot", "idle", "--fixed-dt", "0.0166667"));
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);

        // Just beside the player's feet lies the green floor.
        var (r, g, b) = image.Pixel(image.Width / 2 + 40, image.Height / 2 + 60);
        Assert.True(g > r + 0.1f && g > b + 0.1f, $"floor under the player is ({r:0.00}, {g:0.00}, {b:0.00})");

        // The player's dark figure stands near the middle of the screen, tall enough to read: at least 48 pixels
        // of a 720-line screen, so 36 of these 540. Its height is the longest run of rows with dark pixels (a gap
        // of a row or two allowed), so the dark frame of the health bar above it does not count.
        int dark = 0, run = 0, tallest = 0, gap = 0;
        for (int y = image.Height / 2 - 120; y < image.Height / 2 + 120; y++)
        {
            int inRow = 0;
            for (int x = image.Width / 2 - 60; x < image.Width / 2 + 60; x++)
            {
                var (pr, pg, pb) = image.Pixel(x, y);
                if (pr + pg + pb < 0.75f) inRow++;
            }
            dark += inRow;
            if (inRow >= 2) { run += 1 + gap; gap = 0; }
            else if (run > 0 && ++gap > 2) { run = 0; gap = 0; }
            tallest = Math.Max(tallest, run);
        }
        Assert.True(dark > 100, $"only {dark} dark pixels near the centre");
        Assert.True(tallest >= 36, $"the player's figure is {tallest} pixels tall");

        // Above the floor, the top of the screen beside the cards is the day sky or the floor's far side, never black.
        (r, g, b) = image.Pixel(image.Width / 4, 4);
        Assert.True(r + g + b > 0.6f, $"the top of the screen is ({r:0.00}, {g:0.00}, {b:0.00})");
    }
}
