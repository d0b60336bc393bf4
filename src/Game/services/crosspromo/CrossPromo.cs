using System.Collections;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;
using Engine;

namespace Corvel.CrossPromo;

/// <summary>
/// Shows another game of the maker in a web view. Lifecycle: when it starts it asks the configured
/// service which promotion to show, loads the page the answer names (the web view opens only https
/// pages on its allow-list) and shows it once loaded; a close by the player records which promotion
/// was shown and when, for the next request. The back key, <see cref="Stop"/> or a close drop the view,
/// which is then disposed. Without a configured service the error is logged and nothing shows.
/// </summary>
public sealed class CrossPromo : Singleton<CrossPromo>
{
    public const string LastIdKey = "xp:li";
    public const string LastTimeKey = "xp:lt";

    // One client for every look-up: it keeps its connections for the next one instead of leaving a client's per request.
    private static readonly Lazy<HttpClient> s_client = new(static () => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });

    private bool m_paused;
    private bool m_shown;
    private WebView? m_webView;
    private int m_lastPromoId;
    private string? m_lastPromoUrl;
    private bool m_backBtnCloses = true;

    public int PreviousPromo { get; private set; }

    public long DiffTime { get; private set; }

    public bool IsShown => m_shown;

    public string? LastPromoUrl => m_lastPromoUrl;

    /// <summary>Seconds since 1970 UTC, rounded to the nearest second (halves to even).</summary>
    public static long GetCurrentTime()
        => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    public bool Ready() => m_webView != null;

    public void Stop() => DropView();

    public void Pause() => m_paused = true;

    public void Resume() => m_paused = false;

    protected override void OnStart() => Restart();

    protected override void OnUpdate()
    {
        if (Input.BackPressed && m_backBtnCloses)
        {
            DropView();
        }
    }

    protected override void OnDestroyed()
    {
        DropView();
        base.OnDestroyed();
    }

    private void Restart()
    {
        if (string.IsNullOrEmpty(Parameters.AppShortName))
        {
            Log.Error(LogID.CROSS_PROMO, "Parameters.AppShortName not set for this project! CrossPromo will not work until this is fixed.");
            return;
        }
        var config = ConfigManager.Instance.GetConfig<CrossPromoConfig>();
        PreviousPromo = (int)KeyValueStorage.GetValue(LastIdKey, 0);
        DiffTime = GetCurrentTime() - (long)KeyValueStorage.GetValue(LastTimeKey, 0L);
        if (config == null)
        {
            Log.Error(LogID.CROSS_PROMO, "Cross promo config not found. Add the cross promo config to the build config");
            return;
        }
        if (string.IsNullOrEmpty(config.UrlBase))
        {
            // Not configured: nothing to ask, which is no fault.
            Log.Info(LogID.CROSS_PROMO, "Cross promo is not asked: no service address is configured.");
            return;
        }
        if (!config.HasUsableBase(out string refusal))
        {
            Log.Error(LogID.CROSS_PROMO, "Cross promo is not asked: {0}.", refusal);
            return;
        }
        m_backBtnCloses = config.BackButtonCloses;
        StartRoutine(OpenWebLink(config.GetUrl(this)));
    }

    private IEnumerator OpenWebLink(string url)
    {
        var request = s_client.Value.GetAsync(url);
        while (!request.IsCompleted)
        {
            yield return null;
        }
        byte[]? body = null;
        string? error = null;
        if (request.IsFaulted || request.IsCanceled)
        {
            error = request.Exception?.GetBaseException().Message ?? "the request was cancelled";
        }
        else
        {
            using var answer = request.Result;
            if (!answer.IsSuccessStatusCode)
            {
                error = "HTTP " + ((int)answer.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                var read = answer.Content.ReadAsByteArrayAsync();
                while (!read.IsCompleted)
                {
                    yield return null;
                }
                body = read.IsCompletedSuccessfully ? read.Result : null;
            }
        }
        if (error != null)
        {
            Log.Error(LogID.CROSS_PROMO, error);
            yield break;
        }
        if (body == null || body.Length == 0 || JSON.Deserialise(body) is not Dictionary<string, object> root)
        {
            yield break;
        }
        if (!root.TryGetValue("ResponseObject", out object? responseObject) || responseObject is not Dictionary<string, object> promo
            || !promo.TryGetValue("url", out object? urlValue) || urlValue is not string pageUrl
            || !promo.TryGetValue("id", out object? idValue) || !TryToInt(idValue, out int id))
        {
            yield break;
        }
        m_lastPromoUrl = pageUrl;
        m_lastPromoId = id;
        DropView();
        m_webView = new WebView("CrossClose", string.Empty, false);
        m_webView.WebViewLoaded += OnWebViewLoaded;
        m_webView.WebViewClosed += OnWebViewClosed;
        m_webView.Load(pageUrl);
        Log.Info(LogID.CROSS_PROMO, "Loading CrossPromo {0}", id);
        m_shown = false;
    }

    private static bool TryToInt(object? value, out int id)
    {
        id = 0;
        try
        {
            switch (value)
            {
                case long or double or int:
                    id = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
                    return true;
                case string text:
                    return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out id);
                default:
                    return false;
            }
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private void OnWebViewLoaded(bool success)
    {
        if (success && !m_paused && !m_shown && m_webView != null)
        {
            m_webView.Show();
            m_shown = true;
        }
    }

    private void OnWebViewClosed()
    {
        if (!m_shown)
        {
            return;
        }
        DropView();
        KeyValueStorage.SetValue(LastIdKey, m_lastPromoId);
        KeyValueStorage.SetValue(LastTimeKey, GetCurrentTime());
    }

    // A dropped view is disposed, so its listener object and platform view go with it.
    private void DropView()
    {
        m_shown = false;
        var view = m_webView;
        m_webView = null;
        if (view == null)
        {
            return;
        }
        view.Hide();
        view.WebViewLoaded -= OnWebViewLoaded;
        view.WebViewClosed -= OnWebViewClosed;
        view.Dispose();
    }
}
