namespace EboPaint.Data;

/// <summary>One advertising network's place in the rotation. Fields in JSON order.</summary>
public class AdConfig
{
    public string adProvider = string.Empty;
    public int adKind;
    public int step;
    public int priority;
}

/// <summary>
/// The advertising configuration. Start-up only checks that <see cref="listAdConfig"/> is not empty before
/// it counts the service as reachable; the record is handed to the advertising component.
/// </summary>
public class AdConfigs
{
    public List<AdConfig> listAdConfig = new();
    public bool rotateBanner;
    public bool rotateFullScreen;
    public bool rotateReward;
}
