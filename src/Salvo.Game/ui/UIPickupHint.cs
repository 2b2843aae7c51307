using System.Globalization;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// The first time a kind of pick-up comes into view in a run, a one-line card near the bottom names it and what
/// it does ("Shield: blocks one hit") for <see cref="SHOW_DURATION"/> seconds. The kinds already named are kept
/// by the runtime, so the next levels of the same run do not name them again.
/// </summary>
public class UIPickupHint : Component
{
    public const float SHOW_DURATION = 3.5f;
    public const float FADE_DURATION = 0.25f;

    public CanvasGroup m_group = null!;
    public Label m_text = null!;
    public Image? m_icon;

    private float shownFor = -1f;

    /// <summary>The kinds of pick-up already named in this run.</summary>
    public sealed class Seen
    {
        public readonly HashSet<EUpgradeType> Kinds = new();
    }

    /// <summary>The one-line hint for a kind of pick-up, with the amounts the settings give.</summary>
    public static string HintFor(EUpgradeType type, GameSettings settings) => type switch
    {
        EUpgradeType.HEALTH => settings.UpgradeHealthAmount == 1 ? "Health: heals one hit" : $"Health: heals {settings.UpgradeHealthAmount} hits",
        EUpgradeType.SHIELD => "Shield: blocks one hit",
        EUpgradeType.SNIPER => string.Create(CultureInfo.InvariantCulture, $"Sniper: longer reach for {settings.UpgradeSniperDuration:0.#} s"),
        _ => "",
    };

    /// <summary>True while a hint is up or fading in.</summary>
    public bool IsShown => shownFor >= 0f;

    protected override void OnUpdate()
    {
        if (shownFor >= 0f)
        {
            shownFor += World.Clock.UnscaledDeltaTime;
            if (shownFor >= SHOW_DURATION)
            {
                shownFor = -1f;
                Fade(0f);
            }
            return;
        }
        if (!GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.STARTED) return;
        if (GameManager.Instance.GetLevelComponent() is not { } level || CameraManager.Instance.GetCamera() is not { } camera) return;
        var seen = World.Services.GetOrCreate<Seen>();
        foreach (var floor in level.GetFloors())
            foreach (var upgrade in floor.GetUpgrades())
            {
                var type = upgrade.GetUpgradeType();
                if (type == EUpgradeType.NONE || upgrade.IsDeath() || seen.Kinds.Contains(type) || !InView(camera, upgrade.Node.Position)) continue;
                seen.Kinds.Add(type);
                Show(type);
                return;
            }
    }

    private void Show(EUpgradeType type)
    {
        m_text.Text = HintFor(type, LevelService.GetGameSettings());
        if (m_icon is not null) m_icon.Icon = PieceTemplates.IconOf(type);
        shownFor = 0f;
        Fade(1f);
    }

    private static bool InView(Camera camera, System.Numerics.Vector3 position)
    {
        var p = camera.WorldToViewportPoint(position);
        return p.Z > 0f && p.X is > 0.02f and < 0.98f && p.Y is > 0.02f and < 0.9f;
    }

    /// <summary>On real time, like the level's intro, so slow motion never holds it up.</summary>
    private void Fade(float alpha) => World.Tweens.Sequence().Append(m_group.TweenAlpha(alpha, FADE_DURATION)).SetUnscaled();
}
