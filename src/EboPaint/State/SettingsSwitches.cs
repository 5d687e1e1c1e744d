using EboPaint.Data;

namespace EboPaint.State;

/// <summary>
/// The three sound switches: ints in the preference store, on (1) when absent, off below 1.
/// A toggle stores (old + 1) mod 2 at once.
/// </summary>
public static class SettingsSwitches
{
    public static bool ClickSoundEnable() => IsOn(Constant.SETTINGS_CLICK_SOUND);
    public static bool EffectSoundEnable() => IsOn(Constant.SETTINGS_EFFECT_SOUND);
    public static bool BackgroundMusicEnable() => IsOn(Constant.SETTINGS_BACKGROUND_MUSIC);

    /// <summary>Flips a switch and returns its new state.</summary>
    public static bool Toggle(string key)
    {
        int value = (Value(key) + 1) % 2;
        GlobalGameState.Preferences.SetInt(key, value);
        return value > 0;
    }

    // A negative stored value counts as off; toggling it must land on on, not on 0 again.
    private static int Value(string key) => Math.Max(0, Math.Min(1, GlobalGameState.HasPreferences ? GlobalGameState.Preferences.GetInt(key, 1) : 1));

    private static bool IsOn(string key) => !GlobalGameState.HasPreferences || GlobalGameState.Preferences.GetInt(key, 1) > 0;
}
