namespace EboPaint.Server.Analytics.Storage;

/// <summary>One stored event: the device that sent it, its session, name, UTC time (as sent, checked) and parameters as a JSON object.</summary>
public sealed record EventRow(string DeviceId, string SessionId, string Name, DateTime OccurredAt, DateTime ReceivedAt, string ParametersJson);

/// <summary>How many events of one name a day (UTC) had.</summary>
public sealed record EventCount(DateOnly Day, string Name, long Count);
