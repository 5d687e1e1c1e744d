using EboPaint.Catalog;
using EboPaint.Catalog.Menu;
using EboPaint.Data;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Storage;
using EboPaint.Game;
using EboPaint.Net;
using EboPaint.Services.Ads;
using EboPaint.Services.Analytics;
using EboPaint.Services.Consent;
using EboPaint.Services.Push;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Services;

/// <summary>
/// Puts the app's outside services in place for a run: the services bridge and the advertising component under the
/// host's persistent root, talking to the content server through the request layer, and the game's analytics and
/// rewarded video pointed at them.
/// </summary>
public static class CloudServicesSetup
{
    /// <summary>The run's services, with the game and the menu's promoted pages pointed at them.</summary>
    public static CloudServicesUtil Install(EngineHost host, string dataFolder, DeploymentSettings settings, PreferenceStore preferences,
        Task contentServiceReady, string? packagesRoot)
    {
        var bridge = Create(host, dataFolder, settings.consentStatus, preferences, () => contentServiceReady.IsCompleted, ShowcaseFrom(packagesRoot));
        GameServices.Current.Analytics = bridge;
        GameServices.Current.Ads = bridge.Services.Ads;
        MenuServices.Current.Analytics = bridge;
        return bridge;
    }

    /// <summary>Makes the services bridge and the advertising component under the host's persistent root.</summary>
    public static CloudServicesUtil Create(EngineHost host, string dataFolder, string consentSetting, PreferenceStore preferences,
        Func<bool> outsideServicesReady, ShowcaseSource showcase, ServiceLog? log = null)
    {
        var events = new EventLog(dataFolder);
        var ads = host.Scenes.Persistent.AddChild(new AdManager(showcase, () => GlobalPopupController.keepInstance?.panelDialogs));
        var services = new CloudServices
        {
            Consent = new ConsentInformation(consentSetting, preferences),
            Analytics = new AnalyticsService(events),
            Uploader = new AnalyticsUploader(events, WebUtil.UploadValues, ServerUtil.GetDeviceID),
            Push = new PushMessaging(preferences),
            Tokens = new DeviceTokenClient(WebUtil.UploadValues),
            Ads = ads,
            OutsideServicesReady = outsideServicesReady,
            Online = () => GlobalGameState.ONLINE_MODE && Constant.POST_VANTUS.Length > 0,
            DeviceId = ServerUtil.GetDeviceID,
            FormParent = () => GlobalPopupController.keepInstance?.panelDialogs,
            Log = log ?? ServiceLog.Engine,
        };
        return host.Scenes.Persistent.AddChild(new CloudServicesUtil(services));
    }

    /// <summary>The sponsored breaks show the built-in library's artworks; personalised ones lean to what the player played.</summary>
    public static ShowcaseSource ShowcaseFrom(string? packagesRoot) => new(
        () => BuiltLibrary.Load(packagesRoot).Artworks.Select(a => new ShowcaseCandidate(a.ItemID, a.Title, a.Category, a.ThumbnailPath, Path.GetDirectoryName(a.ThumbnailPath))).ToList(),
        () => (GlobalData.userArtsInt?.dataList ?? []).ToHashSet());
}
