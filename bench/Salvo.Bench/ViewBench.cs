using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Bench;

/// <summary>
/// What a player sees at the start of every level, headless, at 1280x720 and 800x600: the play bot plays the
/// first <see cref="Frames"/> frames of play (fewer when the level ends first) and each frame is measured as it
/// would be drawn. <c>player_px</c> is the least projected height of the player's figure over the frames on
/// the ground at the normal lens (the sniper mode widens the lens, and a portal jump may stand the camera back
/// to show both its ends, on purpose); <c>rival_in_radius_visible</c> is whether every
/// living rival within the player's targeting radius stood, feet and head, inside the screen and below the
/// top card in every frame but those of a portal jump's flight; <c>labels_overlap_frames</c> counts the frames whose world labels overlapped one
/// another or covered the player's figure.
/// </summary>
internal static class ViewBench
{
    private const int Frames = 1800, MaxWaitFrames = 600;
    private const float Dt = 1f / 60f;

    /// <summary>The bottom of the top card (its margin and height, canvas units of the 720-line screen).</summary>
    private const float TopCardBottom = (InterfaceStyle.Margin + InterfaceAuthoring.LevelPillHeight) / InterfaceService.ReferenceHeight;

    private static readonly (int width, int height)[] Sizes = [(1280, 720), (800, 600)];

    public static void Run(int jobs)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = GameBoot.LoadContent(content);
        settings.BootstrapDelay = 0f;
        var runs = settings.Levels.SelectMany(level => Sizes.Select(size => (level.Id, size))).ToArray();
        var lines = new string[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) },
            i => lines[i] = RunOne(settings, runs[i].Id, runs[i].size.width, runs[i].size.height));
        foreach (var line in lines) Console.WriteLine(line);
    }

    private static string RunOne(GameSettings settings, int level, int width, int height)
    {
        var preferences = new Preferences();
        preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, level);
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom((ulong)(1 + level)), preferences) { ScreenSize = new Vector2(width, height) };
        // Between frames the game's facades are read here, on this run's thread.
        using var scope = runtime.Enter();
        GameBoot.Boot(runtime, settings);
        runtime.AddInputSource(new PlayBot { Mode = BotMode.Play });
        for (int wait = 0; wait < MaxWaitFrames && !Playing(); wait++) runtime.RunFrame(Dt);

        float playerPx = float.PositiveInfinity;
        bool rivalsVisible = true;
        int overlapFrames = 0, frames = 0;
        while (frames < Frames && Playing())
        {
            runtime.RunFrame(Dt);
            if (!Playing()) break;
            frames++;
            var game = GameManager.Instance;
            var camera = CameraManager.Instance.GetCamera()!;
            var rig = CameraManager.Instance.GetVirtualCamera()!;
            var player = game.GetPlayerComponent();
            var feet = player.Node.Position;
            if (!player.IsSniper() && !player.IsJumping() && MathF.Abs(rig.FieldOfView - settings.PlayerDefaultCameraFOV) < 0.01f)
                playerPx = MathF.Min(playerPx, Projected(camera, feet, StickmanTemplates.BodyHeight) * height);
            float radius = player.GetCurrentTargetingRadius(settings);
            // In a portal jump's flight the camera eases to the landing spot, and the player, who can neither
            // throw nor be hurt until it lands, leaves the rivals of the take-off behind on purpose.
            if (!player.IsJumping())
                foreach (var rival in game.GetAllAIOnWorld())
                    if (!rival.IsDeath() && Vector3.Distance(rival.Node.Position, feet) <= radius && !InView(camera, rival.Node.Position))
                        rivalsVisible = false;
            if (runtime.Render.LabelsOverlap) overlapFrames++;
        }
        return $"{{\"bench\":\"view\",\"level\":{level},\"size\":\"{width}x{height}\",\"player_px\":{Measure.F(float.IsFinite(playerPx) ? playerPx : 0f)}," +
               $"\"rival_in_radius_visible\":{(rivalsVisible ? "true" : "false")},\"labels_overlap_frames\":{overlapFrames},\"frames\":{frames}}}";

        bool Playing() => GameManager.HasInstance && GameManager.Instance.GetGameState() == EGameState.STARTED &&
                          LevelService.GetCurrentLevel()?.Id == level;
    }

    private static float Projected(Camera camera, Vector3 feet, float height) =>
        camera.WorldToViewportPoint(feet + new Vector3(0f, height, 0f)).Y - camera.WorldToViewportPoint(feet).Y;

    /// <summary>Feet and head inside the screen, and the head below the top card.</summary>
    private static bool InView(Camera camera, Vector3 feet)
    {
        foreach (var p in new[] { camera.WorldToViewportPoint(feet), camera.WorldToViewportPoint(feet + new Vector3(0f, StickmanTemplates.BodyHeight, 0f)) })
            if (p.Z <= 0f || p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f - TopCardBottom) return false;
        return true;
    }
}
