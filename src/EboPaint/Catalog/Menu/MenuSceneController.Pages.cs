using System.Collections;
using EboPaint.Data;
using EboPaint.Engine.Routines;
using EboPaint.Net;

namespace EboPaint.Catalog.Menu;

public sealed partial class MenuSceneController
{
    /// <summary>The first retry of the promoted pages waits this long; each failure doubles it, up to <see cref="PagesRetryMaxSeconds"/>.</summary>
    public const float PagesRetryFirstSeconds = 1f;

    public const float PagesRetryMaxSeconds = 60f;

    /// <summary>Seconds a promoted page stays before the next one comes.</summary>
    public const float PageSeconds = 5f;

    private float _pagesRetryDelay = PagesRetryFirstSeconds;

    /// <summary>How many times the promoted pages were asked for in this visit.</summary>
    public int PageRequests { get; private set; }

    private void RequestPages()
    {
        if (GlobalData.gameConfig is not { } config)
        {
            RetryPagesLater();
            return;
        }
        PageRequests++;
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), ServerUtil.GetParameters(config.RQTopPage), config.RQTopPage, -1, this);
    }

    private void OnPagesAnswer(byte[] body)
    {
        if (Json.ParseAsciiOrNull<PageItemList>(body) is not { } list)
        {
            LogInfo("the promoted pages' answer is no page list; asking again later");
            RetryPagesLater();
            return;
        }
        pages.pages.AddRange(list.pages.Where(p => p is not null));
        StartRoutine(AsyncShowPages());
    }

    private IEnumerator AsyncShowPages()
    {
        yield return null;
        if (LeavingFor is not null) yield break;
        var pager = ui.snapPagerController;
        pager.analytics = _services.Analytics;
        pager.timeDelayAfterCenter = PageSeconds;
        pager.Clean();
        pager.PreparePages(pages.pages);
    }

    /// <summary>
    /// Asks for the promoted pages again after a wait that doubles with each failure, up to a minute; the routine
    /// belongs to the menu, so leaving the menu ends it.
    /// </summary>
    private void RetryPagesLater()
    {
        float wait = _pagesRetryDelay;
        _pagesRetryDelay = MathF.Min(PagesRetryMaxSeconds, _pagesRetryDelay * 2);
        StartRoutine(AsyncRetryPages(wait));
    }

    private IEnumerator AsyncRetryPages(float wait)
    {
        yield return new WaitSecondsUnscaled(wait);
        if (LeavingFor is not null || stopAllAsyncAction) yield break;
        RequestPages();
    }
}
