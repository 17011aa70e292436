using Arcstar.Platform.Adverts.Raylib;
using Arcstar.Platform.Hosting;

namespace Arcstar.Platform.Adverts;

/// <summary>
/// The desktop stand-in of the ad-mediation SDK, a small local SDK of its own: it starts after a moment, loads
/// adverts after a short wait of game time (which may fail, by <see cref="Mode"/>), and shows house adverts for the
/// game over the whole window, drawn by the game's window, with a countdown and a close button ("Advert/Close") that
/// an input script can click. A rewarded video pays out only once it has run to its end, and before it is hidden.
/// The banner is a strip at the window's foot, kept out of the game's area (<see cref="Screen.BottomInset"/>).
/// <para>While an advert is on screen it takes the pointer, the keys and the script's clicks: the game below gets
/// none of them.</para>
/// </summary>
public sealed partial class DesktopAdMediation : EngineSystem, IAdMediation
{
    public const float StartSeconds = 0.5f;
    public const float LoadSeconds = 1f;
    public const float SlowLoadSeconds = 10f;
    public const float RewardedSeconds = 10f;
    public const float InterstitialSeconds = 5f;
    public const float InterstitialCloseAfter = 2f;

    /// <summary>In <see cref="DesktopAdMode.Early"/> a rewarded video closes itself this far in.</summary>
    public const float EarlyCloseSeconds = 4f;

    /// <summary>The script path of the close button.</summary>
    public const string CloseButtonPath = "Advert/Close";

    /// <summary>What the house account promises for a rewarded video (the game grants its own rewards).</summary>
    public static readonly AdReward HouseReward = new("coins", 1);

    private readonly Dictionary<(AdFormat, string), Slot> _slots = [];
    private readonly List<AdLoadRequest> _loads = [];
    private string? _sdkKey;
    private bool _started;
    private float _startWait;
    private int _startRequests;
    private string? _bannerUnit;
    private AdvertOverlayPass? _pass;
    // The pointer as the device gave it: while an advert shows, the game's copy is withheld.
    private bool _pointerWasHeld;

    /// <summary>Before any scene runs: later changes apply to what follows.</summary>
    public DesktopAdMode Mode { get; set; } = DesktopAdMode.Fill;

    /// <summary>Before the UI: an advert on screen takes the pointer first.</summary>
    public override int Order => -100;

    public bool Started => _started;

    /// <summary>The full-window advert on screen, if any.</summary>
    public ShownAdvert? OnScreen { get; private set; }

    public bool BannerShown { get; private set; }

    /// <summary>The banner has an advert to show; until then, or without fill, its strip shows only its colour.</summary>
    public bool BannerFilled { get; private set; }

    public Rgba BannerColour { get; private set; } = Rgba.White;

    /// <summary>Every load the SDK took on, oldest first: when (game time), of what and for which ad unit.</summary>
    public IReadOnlyList<AdLoadRequest> Loads => _loads;

    public AdvertLayout Layout => new(Engine.Screen.WindowWidth, Engine.Screen.WindowHeight);

    protected internal override void Attached()
    {
        _pass = new AdvertOverlayPass(this);
        Engine.GetSystem<OverlayPasses>().Add(_pass);
    }

    protected internal override void Shutdown() => _pass?.Dispose();

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void Initialize()
    {
        if (Mode == DesktopAdMode.Off)
        {
            Engine.Log.Info("adverts: off; the advert SDK does not start");
            return;
        }
        if (!AdIdentifiers.IsSdkKey(_sdkKey))
        {
            Engine.Log.Error($"adverts: the SDK key is not {AdIdentifiers.SdkKeyLength} characters of URL-safe Base64; the advert SDK does not start");
            return;
        }
        if (_startRequests++ == 0 && !_started) _startWait = StartSeconds;
    }

    public void CreateBanner(string adUnitId)
    {
        if (!_started || _bannerUnit == adUnitId) return;
        _bannerUnit = adUnitId;
        BannerFilled = false;
        BeginLoad(AdFormat.Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Rgba colour)
    {
        if (adUnitId == _bannerUnit) BannerColour = colour;
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit) return;
        BannerShown = true;
        KeepBannerStrip();
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit) return;
        BannerShown = false;
        KeepBannerStrip();
    }

    public void LoadInterstitial(string adUnitId) => BeginLoad(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => BeginLoad(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewarded(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    protected internal override void BeginFrame()
    {
        AdvanceStart(Engine.Time.FrameDeltaTime);
        AdvanceLoads(Engine.Time.FrameDeltaTime);
        KeepBannerStrip();
        bool pointerWasHeld = _pointerWasHeld;
        _pointerWasHeld = Engine.Input.PointerHeld;
        if (OnScreen is not null)
        {
            AdvanceAdvert(Engine.Time.UnscaledDeltaTime);
            ReadAdvertInput(pointerWasHeld);
        }
        else if (Engine.Input.TakeClick(CloseButtonPath))
        {
            Engine.Log.Warn($"click {CloseButtonPath}: no advert on screen");
        }
        Deliver();
    }

    private void AdvanceStart(float dt)
    {
        if (_startRequests == 0) return;
        if (!_started)
        {
            _startWait -= dt;
            if (_startWait > 0) return;
            _started = true;
            Engine.Log.Info("adverts: the advert SDK has started");
        }
        AnswerStartRequests();
    }

    /// <summary>
    /// One callback for every request, also for those made once it had started. Apart from <see cref="AdvanceStart"/>,
    /// which runs every frame, because the closure would be made at its entry even on the frames that return early.
    /// </summary>
    private void AnswerStartRequests()
    {
        var configuration = new AdSdkConfiguration(_sdkKey!);
        for (; _startRequests > 0; _startRequests--)
            Enqueue(() => Raise(Initialized, configuration));
    }

    private void BeginLoad(AdFormat format, string adUnitId)
    {
        // A real SDK refuses work before it has started; the game asks again later.
        if (!_started) return;
        Slot slot = SlotOf(format, adUnitId);
        if (slot.Loading || slot.Ready) return;
        slot.Loading = true;
        slot.Wait = Mode == DesktopAdMode.Slow ? SlowLoadSeconds : LoadSeconds;
        _loads.Add(new AdLoadRequest(Engine.Time.GameTimeD, format, adUnitId));
    }

    private void AdvanceLoads(float dt)
    {
        foreach (((AdFormat format, string unit), Slot slot) in _slots)
        {
            if (!slot.Loading) continue;
            slot.Wait -= dt;
            if (slot.Wait > 0) continue;
            slot.Loading = false;
            if (Mode == DesktopAdMode.NoFill)
            {
                Engine.Log.Info($"adverts: no {Name(format)} to fill {unit}");
                LoadFailed(format, unit, AdErrorCodes.NoFill);
                continue;
            }
            slot.Ready = format != AdFormat.Banner;
            if (format == AdFormat.Banner) BannerFilled = true;
            Loaded(format, unit);
        }
    }

    /// <summary>A full-window advert is loading or loaded: one may show soon.</summary>
    internal bool FullWindowAdvertComing
    {
        get
        {
            foreach (var (key, slot) in _slots)
                if (key.Item1 != AdFormat.Banner && (slot.Loading || slot.Ready)) return true;
            return false;
        }
    }

    internal AdvertOverlayPass? Pass => _pass;

    private bool IsReady(AdFormat format, string adUnitId) => _slots.TryGetValue((format, adUnitId), out Slot? s) && s.Ready;

    private void Show(AdFormat format, string adUnitId)
    {
        Slot slot = SlotOf(format, adUnitId);
        if (!slot.Ready)
        {
            FailedToDisplay(format, adUnitId, AdErrorCodes.NotReady);
            return;
        }
        if (OnScreen is not null)
        {
            FailedToDisplay(format, adUnitId, AdErrorCodes.AlreadyShowing);
            return;
        }
        slot.Ready = false;
        if (Mode == DesktopAdMode.Fail)
        {
            Engine.Log.Info($"adverts: the {Name(format)} of {adUnitId} could not be shown");
            FailedToDisplay(format, adUnitId, AdErrorCodes.DisplayFailed);
            return;
        }
        OnScreen = format == AdFormat.Rewarded
            ? new ShownAdvert(format, adUnitId, RewardedSeconds, RewardedSeconds)
            : new ShownAdvert(format, adUnitId, InterstitialSeconds, InterstitialCloseAfter);
        Displayed(format, adUnitId);
    }

    /// <summary>The banner's strip is the window's foot while it shows, and never while nothing is there.</summary>
    private void KeepBannerStrip() => Engine.Screen.SetBottomInset(BannerShown ? Layout.BannerHeight : 0);

    private Slot SlotOf(AdFormat format, string adUnitId)
    {
        if (!_slots.TryGetValue((format, adUnitId), out Slot? slot))
            _slots[(format, adUnitId)] = slot = new Slot();
        return slot;
    }

    private static string Name(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded video",
    };

    private sealed class Slot
    {
        public bool Loading;
        public bool Ready;
        public float Wait;
    }
}
