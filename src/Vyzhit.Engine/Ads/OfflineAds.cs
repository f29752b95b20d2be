namespace Vyzhit.Engine;

/// <summary>
/// The advertising service the game ships: no network, no outside advert. An advert loads after
/// <see cref="LoadSeconds"/> of real time (or fails to, while <see cref="fail"/> is 1), and showing it puts up a
/// full-screen page of the game's own (a tip or a picture of the world, drawn by the scene's advert screen) with a
/// <see cref="WatchSeconds"/> countdown and a close button: the reward is earned when the countdown ends; closing
/// earlier earns nothing. Every request is written to the runtime's log with its extras, and the last one is kept in
/// <see cref="lastExtras"/> for the console and scripts. Runs on real time, so a paused game still counts down.
/// </summary>
public sealed class OfflineAds : IEngineSystem, IAdService
{
    public const float LoadSeconds = 1f;
    public const float WatchSeconds = 5f;

    /// <summary>1: every load fails, as a service without adverts to give does (for testing).</summary>
    [Live] public static int fail;
    /// <summary>Adverts requested (loads started) since the application started.</summary>
    [Live] public static int requests;
    /// <summary>The extras of the last request ("npa=1", or "" for none).</summary>
    [Live] public static string? lastExtras;
    /// <summary>Adverts shown to the end (rewards earned).</summary>
    [Live] public static int rewards;

    private readonly Runtime _runtime;
    private readonly List<Ad> _loading = new();
    private Action? _initDone;
    private Ad? _toShow;
    private int _shownCount;

    public OfflineAds(Runtime runtime) => _runtime = runtime;

    public int Order => 900;

    /// <summary>The advert on screen, or null.</summary>
    public IRewardedAd? Showing => _showing;
    private Ad? _showing;

    /// <summary>Seconds left of the countdown of the advert on screen (0 once the reward is earned).</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The advert on screen was watched to the end.</summary>
    public bool Earned { get; private set; }

    /// <summary>Which of the game's own pages the advert on screen is (counts up with every advert shown).</summary>
    public int Page { get; private set; }

    public void Initialize(Action completed) => _initDone = completed;

    public IRewardedAd CreateRewardedAd(string unitId) => new Ad(this, unitId);

    /// <summary>The close button of the advert on screen: closes it (before the end: no reward).</summary>
    public void Close()
    {
        var ad = _showing;
        if (ad == null) return;
        _showing = null;
        ad.RaiseClosed();
    }

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        var real = _runtime.Time.UnscaledDeltaTime;
        if (_initDone != null)
        {
            var done = _initDone;
            _initDone = null;
            done();
        }
        for (var i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            ad.Wait -= real;
            if (ad.Wait > 0f) continue;
            _loading.RemoveAt(i);
            if (fail == 1) ad.RaiseFailed("no advert to give (the service is set to fail)");
            else ad.RaiseLoaded();
        }
        if (_toShow != null)
        {
            var ad = _toShow;
            _toShow = null;
            if (ad.Ready && _showing == null)
            {
                ad.Ready = false;
                _showing = ad;
                SecondsLeft = WatchSeconds;
                Earned = false;
                Page = _shownCount++;
                ad.RaiseOpening();
            }
        }
        if (_showing != null && !Earned)
        {
            SecondsLeft -= real;
            if (SecondsLeft <= 0f)
            {
                SecondsLeft = 0f;
                Earned = true;
                rewards++;
                _showing.RaiseEarned();
            }
        }
    }

    /// <summary>A scene that ends under a shown advert (its reward loaded another) closes it.</summary>
    public void SceneEnded()
    {
        _toShow = null;
        Close();
    }

    private void StartLoad(Ad ad, AdRequest request)
    {
        requests++;
        lastExtras = request.ExtrasText();
        _runtime.Log($"ads: request {requests} for {ad.UnitId}, extras: {(lastExtras.Length == 0 ? "none" : lastExtras)}");
        ad.Wait = LoadSeconds;
        ad.Ready = false;
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    private void RequestShow(Ad ad)
    {
        if (ad.Ready) _toShow = ad;
    }

    private sealed class Ad(OfflineAds service, string unitId) : IRewardedAd
    {
        public readonly string UnitId = unitId;
        public float Wait;
        public bool Ready;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? UserEarnedReward;
        public event Action? Closed;

        public void Load(AdRequest request) => service.StartLoad(this, request);
        public bool IsLoaded() => Ready;
        public void Show() => service.RequestShow(this);

        public void RaiseLoaded()
        {
            Ready = true;
            service._runtime.Log($"ads: advert {UnitId} loaded");
            Loaded?.Invoke();
        }

        public void RaiseFailed(string why)
        {
            service._runtime.Log($"ads: advert {UnitId} failed to load: {why}");
            FailedToLoad?.Invoke(why);
        }

        public void RaiseOpening() => Opening?.Invoke();
        public void RaiseEarned() => UserEarnedReward?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
    }
}
