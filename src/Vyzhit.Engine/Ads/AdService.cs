namespace Vyzhit.Engine;

/// <summary>A request for an advert, with optional extras (key-value pairs the service reads, such as "npa" = "1"
/// for non-personalised adverts). Made once per advert loaded, never per frame.</summary>
public sealed class AdRequest
{
    private readonly List<KeyValuePair<string, string>> _extras = new();

    public IReadOnlyList<KeyValuePair<string, string>> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        _extras.Add(new(key, value));
        return this;
    }

    /// <summary>The extras as "key=value" joined by "&amp;" ("" for none): what the log and the console show.</summary>
    public string ExtrasText()
    {
        var parts = new string[_extras.Count];
        for (var i = 0; i < parts.Length; i++) parts[i] = _extras[i].Key + "=" + _extras[i].Value;
        return string.Join('&', parts);
    }
}

/// <summary>
/// One rewarded advert of the advertising service. Events come on the main thread, in the order a real service
/// gives them: loaded or failed to load; then, when shown, opening, reward earned (only if watched to the end) and
/// closed.
/// </summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? UserEarnedReward;
    event Action? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The platform's rewarded-advert service.</summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    IRewardedAd CreateRewardedAd(string unitId);
}
