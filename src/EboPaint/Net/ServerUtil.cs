using System.Globalization;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Foundation.Isolation;
using EboPaint.State;

namespace EboPaint.Net;

/// <summary>
/// Builds the fields every content request carries: the action, the app, the device identity and the screen.
/// The common fields are built once, on first use, and cached for the run (screen, tablet state and identity
/// stay fixed from then on); the client address the configuration reports is appended once it is known.
/// The device identity lives in the preference store and survives restarts.
/// </summary>
public static class ServerUtil
{
    /// <summary>The one action code built into the app: the server configuration.</summary>
    public const int RQ_AUTHENTIC_DEVICE = 4001;

    public const int APP_VERSION_CODE = 380;
    public const string APP_VERSION = "3.8.0";
    public const string BUNDLE_ID = "com.quandrelo.ebopaint";

    /// <summary>The device kind every peer of the protocol expects from this app.</summary>
    public const string DEVICE_ANDROID = "and";

    public const string PREF_DEVICE_ID = "device_id_new";
    public const string PREF_DEVICE_MODEL = "device_model";

    /// <summary>"yyyy'-'MM'-'dd'T'HH':'mm':'ss.fffffffK": local time with seven fraction digits and the UTC offset.</summary>
    public const string LocalTimeFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.fffffffK";

    // Field names of the common and time-stamped fields.
    public const string BundleID = "BundleID";
    public const string AppVersion = "AppVersion";
    public const string AppVersionCode = "AppVersionCode";
    public const string TestGame = "TestGame";
    public const string IPAddress = "IPAddress";
    public const string Model = "Model";
    public const string DeviceID = "DeviceID";
    public const string DeviceKind = "DeviceKind";
    public const string Tablet = "Tablet";
    public const string ScreenWidth = "ScreenWidth";
    public const string ScreenHeight = "ScreenHeight";
    public const string ScreenSize = "ScreenSize";
    public const string IPad = "iPad";
    public const string LocalTime = "LocalTime";
    public const string RQDay = "RQDay";
    public const string RequestTime = "RequestTime";
    public const string RandomSeed = "RandomSeed";

    private static readonly object Gate = new();

    // What static fields would hold, behind one isolated record so that a test's isolation scope has its own.
    private static readonly Isolated<Cache> State = new(() => new Cache());

    private sealed class Cache
    {
        public FormParameters? Defaults;
        public bool AddedIpAddress;
        public string? DeviceID;
        public string? DeviceModel;
    }

    private static FormParameters? _defaults { get => State.Value.Defaults; set => State.Value.Defaults = value; }
    private static bool _addedIpAddress { get => State.Value.AddedIpAddress; set => State.Value.AddedIpAddress = value; }
    private static string? deviceID { get => State.Value.DeviceID; set => State.Value.DeviceID = value; }
    private static string? deviceModel { get => State.Value.DeviceModel; set => State.Value.DeviceModel = value; }

    /// <summary>The content service's endpoint.</summary>
    public static string GetRQ() => Constant.POST_VANTUS;

    /// <summary>A new collection: the common fields, then LocalTime, RQDay, RequestTime and RandomSeed.</summary>
    public static FormParameters GetParameters(int RequestAction)
    {
        var parameters = GetStaticParameters(RequestAction);
        var now = DeviceClock.Now;
        string time = now.ToString(Constant.TimeFormat, CultureInfo.InvariantCulture);
        parameters.Add(LocalTime, now.ToString(LocalTimeFormat, CultureInfo.InvariantCulture));
        parameters.Add(RQDay, time);
        parameters.Add(RequestTime, time);
        parameters.Add(RandomSeed, Guid.NewGuid().ToString("D"));
        return parameters;
    }

    /// <summary>A new collection: RQAction, then the common fields.</summary>
    public static FormParameters GetStaticParameters(int RequestAction)
    {
        var parameters = new FormParameters().Add(Constant.RQAction, Decimal(RequestAction));
        return parameters.AddRange(GetDefaultParameters());
    }

    /// <summary>The cached common fields without RQAction; shared, so callers copy it and never change it.</summary>
    public static FormParameters GetDefaultParameters()
    {
        lock (Gate)
        {
            string? address = GlobalData.gameConfig?.IPAdress;
            if (_defaults is null)
            {
                _defaults = BuildDefaults(address);
            }
            else if (!_addedIpAddress && !string.IsNullOrEmpty(address))
            {
                _defaults.Add(IPAddress, address);
                _addedIpAddress = true;
            }
            return _defaults;
        }
    }

    /// <summary>The device id, generated (with the model) and stored first when the store has none.</summary>
    public static string GetDeviceID()
    {
        lock (Gate)
        {
            GenDeviceID();
            return deviceID!;
        }
    }

    /// <summary>Loads the device identity from the preference store, making and storing a new one when either part is missing.</summary>
    public static void GenDeviceID()
    {
        lock (Gate)
        {
            if (!string.IsNullOrEmpty(deviceID) && !string.IsNullOrEmpty(deviceModel)) return;
            var preferences = GlobalGameState.HasPreferences ? GlobalGameState.Preferences : null;
            deviceID = preferences?.GetString(PREF_DEVICE_ID, string.Empty);
            deviceModel = preferences?.GetString(PREF_DEVICE_MODEL, string.Empty);
            if (!string.IsNullOrEmpty(deviceID) && !string.IsNullOrEmpty(deviceModel)) return;

            deviceModel = (DeviceUtil.Current.DeviceModel ?? string.Empty).Trim();
            if (deviceModel.Length == 0) deviceModel = "desktop";
            deviceID = Guid.NewGuid().ToString();
            preferences?.SetString(PREF_DEVICE_MODEL, deviceModel);
            preferences?.SetString(PREF_DEVICE_ID, deviceID);
        }
    }

    /// <summary>Forgets the cached fields and identity, as a new run would (tests and tools).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _defaults = null;
            _addedIpAddress = false;
            deviceID = null;
            deviceModel = null;
        }
    }

    private static FormParameters BuildDefaults(string? address)
    {
        GenDeviceID();
        var facts = DeviceUtil.Current;
        var fields = new FormParameters()
            .Add(BundleID, BUNDLE_ID)
            .Add(AppVersion, APP_VERSION)
            .Add(AppVersionCode, Decimal(APP_VERSION_CODE))
            .Add(TestGame, Constant.False);
        if (!string.IsNullOrEmpty(address))
        {
            fields.Add(IPAddress, address);
            _addedIpAddress = true;
        }
        return fields
            .Add(Model, deviceModel!)
            .Add(DeviceID, deviceID!)
            .Add(DeviceKind, DEVICE_ANDROID)
            .Add(Tablet, DeviceUtil.IsTablet(facts) ? Constant.True : Constant.False)
            .Add(ScreenWidth, Decimal(facts.ScreenWidth))
            .Add(ScreenHeight, Decimal(facts.ScreenHeight))
            .Add(ScreenSize, DeviceUtil.DeviceDiagonalSizeInInches(facts).ToString("0.00", CultureInfo.InvariantCulture))
            .Add(IPad, Constant.False);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
