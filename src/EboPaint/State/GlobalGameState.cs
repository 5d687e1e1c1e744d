using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Isolation;

namespace EboPaint.State;

/// <summary>
/// The player's persistent state: booster counts, the daily goal with its streak, the daily gift and the
/// rate prompt's memory. Every value lives in the preference store and is read from it on each call, so
/// every scene sees the same values; nothing is cached here.
/// </summary>
public static class GlobalGameState
{
    public const string SETTINGS_HINT_AMOUNT = Constant.SETTINGS_HINT_AMOUNT;
    public const string SETTINGS_FILL_AMOUNT = Constant.SETTINGS_FILL_AMOUNT;
    public const string PREF_DAILY_COMMITMENT = "pref_daily_commitment";
    public const string PREF_DAILY_COMMITMENT_TOTAL = "pref_daily_commitment_total";
    public const string PREF_DAILY_COMMITMENT_PIECES = "pref_daily_commitment_pieces";
    public const string PREF_GAIN_DAILY_REWARD = "pref_daily_reward";
    public const string PREF_RATEUSE_INDEX = "pref_rate_index";
    public const string PREF_RATEUSE_DONTASK = "pref_rate_dontask";

    // What static fields would hold, behind properties so that a test's isolation scope can give each test its own.
    private static readonly Isolated<PreferenceStore?> Store = new(() => null);
    private static readonly Isolated<bool> Online = new(() => true);

    private static PreferenceStore? _preferences
    {
        get => Store.Value;
        set => Store.Value = value;
    }

    /// <summary>False after an offline start, true again once the background services reconnect.</summary>
    public static bool ONLINE_MODE
    {
        get => Online.Value;
        set => Online.Value = value;
    }

    /// <summary>The preference store of the running app, bound by <see cref="Load"/>.</summary>
    public static PreferenceStore Preferences =>
        _preferences ?? throw new InvalidOperationException("The preference store has not been set up.");

    /// <summary>False until a store is bound; the sound switches then read as on.</summary>
    public static bool HasPreferences => _preferences is not null;

    /// <summary>
    /// Binds the player state (and the sound switches) to the app's preference store, usually
    /// <c>PreferenceStore.Open(paths)</c> over the data folder. Call it once at start-up, before any scene reads
    /// the state; a new instance over the same folder sees every value an earlier run stored.
    /// </summary>
    public static void Load(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    public static int GetHintAmount() => Preferences.GetInt(SETTINGS_HINT_AMOUNT, Constant.SETTINGS_BONUS_HINT_DEFAULT);
    public static void SetHintAmount(int amount) => Preferences.SetInt(SETTINGS_HINT_AMOUNT, amount);

    public static int GetFillAmount() => Preferences.GetInt(SETTINGS_FILL_AMOUNT, Constant.SETTINGS_BONUS_FILL_DEFAULT);
    public static void SetFillAmount(int amount) => Preferences.SetInt(SETTINGS_FILL_AMOUNT, amount);

    /// <summary>The day of the last daily evaluation as yyMMdd.</summary>
    public static int GetDailyCommitment() => Preferences.GetInt(PREF_DAILY_COMMITMENT, 0);
    public static void SetDailyCommitment(int amount) => Preferences.SetInt(PREF_DAILY_COMMITMENT, amount);

    /// <summary>The current streak day, 1 to 28 (0 before the first evaluation).</summary>
    public static int GetDailyCommitmentTotal() => Preferences.GetInt(PREF_DAILY_COMMITMENT_TOTAL, 0);
    public static void SetDailyCommitmentTotal(int amount) => Preferences.SetInt(PREF_DAILY_COMMITMENT_TOTAL, amount);

    /// <summary>Pieces coloured on the evaluated day, counted up to the goal.</summary>
    public static int GetDailyCommitmentPieces() => Preferences.GetInt(PREF_DAILY_COMMITMENT_PIECES, 0);
    public static void SetDailyCommitmentPieces(int amount) => Preferences.SetInt(PREF_DAILY_COMMITMENT_PIECES, amount);

    /// <summary>The date (ddMMyyyy) the daily gift was last granted; "" when never.</summary>
    public static string GetDailyReward() => Preferences.GetString(PREF_GAIN_DAILY_REWARD, string.Empty);
    public static void SetDailyReward(string? dailyReward) => Preferences.SetString(PREF_GAIN_DAILY_REWARD, dailyReward ?? string.Empty);

    public static int GetRateUsIndex() => Preferences.GetInt(PREF_RATEUSE_INDEX, 0);
    public static void SetRateUsIndex(int index) => Preferences.SetInt(PREF_RATEUSE_INDEX, index);

    /// <summary>True when the player asked never to see the rate prompt again.</summary>
    public static bool GetRateUsDontAsk() => Preferences.GetInt(PREF_RATEUSE_DONTASK, 0) > 0;
    public static void SetRateUsDontAsk(int value) => Preferences.SetInt(PREF_RATEUSE_DONTASK, value);
}
