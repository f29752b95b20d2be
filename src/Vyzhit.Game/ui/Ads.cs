using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The player's answer about personalised adverts, stored as JSON under "PersonalizationAdsUser_Statement".</summary>
public sealed class PersonalizationAdsUserStatement
{
    /// <summary>The player has answered.</summary>
    public bool PersonalizationAdsUser_Statement;
    /// <summary>The player allowed personalised adverts.</summary>
    public bool PersonalizationAdsUser_Answer;
}

/// <summary>
/// The advert manager, one for the whole application: initialises the advertising service with the player's answer,
/// keeps one rewarded advert loaded, shows it on request and runs the reward action of the button that asked last.
/// </summary>
public sealed class AdsBlock
{
    private readonly IAdService? _service;
    private bool _personalizationAdsUser_Answer;
    private IRewardedAd? _rewardedAd;
    private readonly string _reward_Id;

    /// <summary>An advert is loaded and may be shown.</summary>
    public bool RewardeAdsLoad;
    /// <summary>What the current showing runs when its reward is earned.</summary>
    public Action? RewardEvent;
    /// <summary>Told whether an advert is ready, each time that changes.</summary>
    public readonly List<Action<bool>> RewardeStatus = new();

    public AdsBlock(IAdService? service, string rewardId)
    {
        _service = service;
        _reward_Id = rewardId;
    }

    /// <summary>The answer the requests follow (for the console and tests).</summary>
    public bool PersonalizationAnswer => _personalizationAdsUser_Answer;

    public void Initializations(bool personalization_Answer)
    {
        _personalizationAdsUser_Answer = personalization_Answer;
        _service?.Initialize(RequestRewardedAd);
    }

    public void RequestRewardedAd()
    {
        if (_service == null) return;
        var ad = _service.CreateRewardedAd(_reward_Id);
        ad.Loaded += HandleLoaded;
        ad.FailedToLoad += HandleFailedToLoad;
        ad.UserEarnedReward += HandleUserEarnedReward;
        ad.Opening += HandleOpening;
        ad.Closed += HandleClosed;
        if (_rewardedAd != null) Unsubscribe(_rewardedAd);
        _rewardedAd = ad;
        RewardeAdsLoad = false;
        ad.Load(GetAdRequest());
    }

    private AdRequest GetAdRequest()
    {
        var request = new AdRequest();
        if (!_personalizationAdsUser_Answer) request.AddExtra("npa", "1");
        return request;
    }

    public void ShowRewardAd(Action EnterDelegateReward)
    {
        if (_rewardedAd == null || !RewardeAdsLoad || !_rewardedAd.IsLoaded()) return;
        RewardEvent = EnterDelegateReward;
        _rewardedAd.Show();
    }

    private void HandleLoaded()
    {
        RewardeAdsLoad = true;
        Tell(true);
    }

    private void HandleFailedToLoad(string why)
    {
        RewardeAdsLoad = false;
        Tell(false);
    }

    private void HandleUserEarnedReward()
    {
        RewardEvent?.Invoke();
        Tell(false);
        RewardeAdsLoad = false;
    }

    private void HandleOpening() { }

    private void HandleClosed() => RequestRewardedAd();

    private void Unsubscribe(IRewardedAd ad)
    {
        ad.Loaded -= HandleLoaded;
        ad.FailedToLoad -= HandleFailedToLoad;
        ad.UserEarnedReward -= HandleUserEarnedReward;
        ad.Opening -= HandleOpening;
        ad.Closed -= HandleClosed;
    }

    private void Tell(bool ready)
    {
        for (var i = RewardeStatus.Count - 1; i >= 0; i--) RewardeStatus[i](ready);
    }
}

/// <summary>Holds the one advert manager.</summary>
public static class AdsEngine
{
    [Live] public static AdsBlock? AdsDistrict;

    /// <summary>The manager, made on first use over the runtime's offline advertising service.</summary>
    public static AdsBlock For(Runtime runtime) => AdsDistrict ??= new AdsBlock(runtime.GetSystem<OfflineAds>(), GameConfig.AdUnitId);
}

/// <summary>
/// The question whether adverts may be personalised, asked once: a fresh record is stored when none is, and the
/// service starts only once the player has answered. A record that cannot be read counts as no answer.
/// </summary>
public class PersonalizeQuestionsAds : Component
{
    /// <summary>The question's panel (its own object when none). A scene that starts it hidden asks only when the
    /// player clears the answer; the main menu starts it shown.</summary>
    public GameObject? question;

    private PersonalizationAdsUserStatement UserPermission = new();

    protected override void Created()
    {
        if (!Save.Has(Keys.PersonalizationAdsUser_Statement)) Write(new PersonalizationAdsUserStatement());
        UserPermission = Read();
    }

    protected override void Alive()
    {
        if (!UserPermission.PersonalizationAdsUser_Statement) return;
        AdsEngine.For(Runtime).Initializations(UserPermission.PersonalizationAdsUser_Answer);
        (question ?? gameObject).SetActive(false);
    }

    public void UserAnswerProcessing(bool answer)
    {
        AdsEngine.For(Runtime).Initializations(answer);
        (question ?? gameObject).SetActive(false);
        UserPermission.PersonalizationAdsUser_Statement = true;
        UserPermission.PersonalizationAdsUser_Answer = answer;
        Write(UserPermission);
    }

    /// <summary>Change my answer: the question comes back; the service keeps the old answer until the new one.</summary>
    public void CleareUserAnswer()
    {
        Save.Delete(Keys.PersonalizationAdsUser_Statement);
        UserPermission = new PersonalizationAdsUserStatement();
        Write(UserPermission);
        (question ?? gameObject).SetActive(true);
    }

    private static void Write(PersonalizationAdsUserStatement record) =>
        Save.Set(Keys.PersonalizationAdsUser_Statement, PlainJson.Write(record));

    /// <summary>The stored record; malformed text (or a record without both flags) is stored afresh and read as no answer.</summary>
    private static PersonalizationAdsUserStatement Read()
    {
        var text = Save.GetString(Keys.PersonalizationAdsUser_Statement);
        if (IsRecord(text)) return PlainJson.Read<PersonalizationAdsUserStatement>(text);
        var fresh = new PersonalizationAdsUserStatement();
        Write(fresh);
        return fresh;
    }

    private static bool IsRecord(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var root = doc.RootElement;
            return root.ValueKind == System.Text.Json.JsonValueKind.Object
                && root.TryGetProperty(nameof(PersonalizationAdsUserStatement.PersonalizationAdsUser_Statement), out var s) && s.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
                && root.TryGetProperty(nameof(PersonalizationAdsUserStatement.PersonalizationAdsUser_Answer), out var a) && a.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}

/// <summary>An advert button: a click shows the advert; watching it to the end runs the button's reward actions.</summary>
public class ShowRewardAds : Component
{
    /// <summary>The reward actions bound in the scene (a respawn, five batteries, a companion brought back).</summary>
    [Field] private List<ComponentCall> _adsRewarComplete = new();

    private Action? _reward;
    private Action<bool>? _status;

    protected override void Created()
    {
        _reward = GetRewar;
        _status = AdsRewardeStatus;
        AdsEngine.For(Runtime).RewardeStatus.Add(_status);
    }

    protected override void Removed()
    {
        if (_status != null) AdsEngine.AdsDistrict?.RewardeStatus.Remove(_status);
    }

    /// <summary>The button's click.</summary>
    public void Click() => AdsEngine.For(Runtime).ShowRewardAd(_reward ??= GetRewar);

    public void GetRewar()
    {
        for (var i = 0; i < _adsRewarComplete.Count; i++) _adsRewarComplete[i].Invoke();
        Runtime.Log("REWARD STARTED");
    }

    public void AdsRewardeStatus(bool status) { }
}

/// <summary>Shows the advert buttons only while an advert is ready to be shown.</summary>
public class testrek : Component, IFrame
{
    public int reKon;
    public GameObject? rekbat, rekrest, rekbatRespEgor, rekRespEva, rekRespProhor, rekRespOleg;

    public void Frame()
    {
        var ready = AdsEngine.AdsDistrict is { RewardeAdsLoad: true };
        reKon = ready ? 1 : 0;
        Show(rekbat, ready);
        Show(rekrest, ready);
        Show(rekbatRespEgor, ready);
        Show(rekRespEva, ready);
        Show(rekRespProhor, ready);
        Show(rekRespOleg, ready);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// The full-screen advert of the game's own service: while one is shown, <see cref="screen"/> covers everything with
/// one of the <see cref="pages"/> (tips and pictures of the world, one after another), the countdown and the close
/// button. Texts are rebuilt only when the second shown changes.
/// </summary>
public class advertScreen : Component, IFrame
{
    public GameObject? screen;
    /// <summary>The pages, one shown per advert in turn.</summary>
    public GameObject?[] pages = [];
    public UiLabel? countdown;
    public UiLabel? closeCaption;

    private int _second = -1;
    private int _page = -1;

    protected override void Alive() => screen?.SetActive(false);

    public void Frame()
    {
        var ads = Runtime.GetSystem<OfflineAds>();
        var on = ads.Showing != null;
        if (screen != null && screen.ActiveSelf != on) screen.SetActive(on);
        if (!on)
        {
            _second = -1;
            return;
        }
        if (pages.Length > 0 && ads.Page % pages.Length != _page)
        {
            _page = ads.Page % pages.Length;
            for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == _page);
        }
        var second = ads.Earned ? 0 : (int)MathF.Ceiling(ads.SecondsLeft);
        if (second == _second) return;
        _second = second;
        countdown?.SetText(ads.Earned ? "Reward earned" : "Reward in " + second + " s");
        closeCaption?.SetText(ads.Earned ? "Close" : "Close (no reward)");
    }

    /// <summary>The close button.</summary>
    public void Close() => Runtime.GetSystem<OfflineAds>().Close();
}
