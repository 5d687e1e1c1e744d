namespace EboPaint.Data;

/// <summary>
/// One analytics event as the app logs it and sends it to the content server: when it happened (UTC, ISO 8601),
/// the analytics session it belongs to, its name and its text parameters.
/// </summary>
public sealed class AnalyticsEvent
{
    public string time = "";
    public string session = "";
    public string name = "";
    public Dictionary<string, string> parameters = new();
}

/// <summary>A batch of events, as the app sends it in the "Events" field of an analytics request.</summary>
public sealed class AnalyticsEventDataList
{
    public List<AnalyticsEvent> dataList = new();
}

/// <summary>The device-token document: one per device id, written whole with every new token; the server sets the time.</summary>
public sealed class DeviceTokenDocument
{
    public string token = "";
    public string timestamp = "";
    public string deviceId = "";
}
