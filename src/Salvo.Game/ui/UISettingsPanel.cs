using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.UI;

/// <summary>
/// The sound and vibration switches, the effects and music volumes, and the reminders switch on a row below
/// them. Each switch shows exactly one of its on and off images (the reminders row its on and off words), read
/// from the stored switch whenever a switch is announced; its buttons turn the switch over. Each slider shows its
/// volume and its percentage, and sets the volume as it moves.
/// </summary>
public class UISettingsPanel : UIPanel
{
    public Image m_soundOn = null!;
    public Image m_soundOff = null!;
    public Image m_vibrateOn = null!;
    public Image m_vibrateOff = null!;
    public Slider? m_effectsSlider;
    public Slider? m_musicSlider;
    public Label? m_effectsText;
    public Label? m_musicText;
    public Label m_remindersOn = null!;
    public Label m_remindersOff = null!;

    public override bool Initialize(object[] parameters)
    {
        EventService.AddListener<SoundStateChangedEvent>(OnSoundStateChanged);
        EventService.AddListener<VibrationStateChanged>(OnVibrationStateChanged);
        if (m_effectsSlider is not null) m_effectsSlider.ValueChanged += OnEffectsVolumeChanged;
        if (m_musicSlider is not null) m_musicSlider.ValueChanged += OnMusicVolumeChanged;
        EventService.AddListener<ReminderStateChangedEvent>(OnReminderStateChanged);
        UpdateContent();
        return base.Initialize(parameters);
    }

    public void OnSoundStateChanged(SoundStateChangedEvent e) => UpdateContent();

    public void OnVibrationStateChanged(VibrationStateChanged e) => UpdateContent();

    public void OnReminderStateChanged(ReminderStateChangedEvent e) => UpdateContent();

    /// <summary>A stored 0 (or none) is on.</summary>
    public override void UpdateContent()
    {
        bool soundOn = World.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY) == 0;
        bool vibrateOn = World.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY) == 0;
        m_soundOn.Enabled = soundOn;
        m_soundOff.Enabled = !soundOn;
        m_vibrateOn.Enabled = vibrateOn;
        m_vibrateOff.Enabled = !vibrateOn;
        if (VolumeManager.HasInstance)
        {
            ShowVolume(m_effectsSlider, m_effectsText, VolumeManager.Instance.GetEffectsVolume());
            ShowVolume(m_musicSlider, m_musicText, VolumeManager.Instance.GetMusicVolume());
        }
        bool remindersOn = World.Preferences.GetInt(CommonTypes.REMINDER_STATE_KEY) == 0;
        m_remindersOn.Enabled = remindersOn;
        m_remindersOff.Enabled = !remindersOn;
    }

    private static void ShowVolume(Slider? slider, Label? text, int percent)
    {
        slider?.SetValue(percent / (float)VolumeManager.MAX_VOLUME);
        if (text is not null) text.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private static int Percent(float value) => (int)MathF.Round(value * VolumeManager.MAX_VOLUME);

    public void OnEffectsVolumeChanged(float value)
    {
        VolumeManager.Instance.SetEffectsVolume(Percent(value));
        UpdateContent();
    }

    public void OnMusicVolumeChanged(float value)
    {
        VolumeManager.Instance.SetMusicVolume(Percent(value));
        UpdateContent();
    }

    /// <summary>A switch that is off goes on, one that is on goes off.</summary>
    public void ChangeSoundState() => SoundManager.Instance.ChangeState(World.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY) != 0);

    public void ChangeVibrationState() => VibrationManager.Instance.ChangeState(World.Preferences.GetInt(CommonTypes.VIBRATION_STATE_KEY) != 0);

    public void ChangeReminderState() => NotificationManager.Instance.ChangeState(World.Preferences.GetInt(CommonTypes.REMINDER_STATE_KEY) != 0);

    protected override void OnDestroyed()
    {
        // The bus outlives the level scene; a handler left on it would reach a destroyed panel.
        EventService.RemoveListener<SoundStateChangedEvent>(OnSoundStateChanged);
        EventService.RemoveListener<VibrationStateChanged>(OnVibrationStateChanged);
        EventService.RemoveListener<ReminderStateChangedEvent>(OnReminderStateChanged);
    }
}
