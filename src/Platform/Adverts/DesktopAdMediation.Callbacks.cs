namespace Arcstar.Platform.Adverts;

/// <summary>
/// The stand-in's callbacks: queued as they happen and delivered at the start of the next frame's step 1 (or of this
/// one, when it happens before the delivery), each subscriber on its own so that one that throws stops no other.
/// What a callback causes in turn waits for the next frame.
/// </summary>
public sealed partial class DesktopAdMediation
{
    private readonly Queue<Action> _queue = new();

    public event Action<AdSdkConfiguration>? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string>? InterstitialHidden;
    public event Action<string, int>? InterstitialFailedToDisplay;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedHidden;
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action<string, AdReward>? RewardedRewardReceived;

    /// <summary>Callbacks waiting for their delivery.</summary>
    public int PendingCallbacks => _queue.Count;

    /// <summary>Subscriptions to every callback together, for tools and tests that look for ones left behind.</summary>
    public int SubscriberCount =>
        new Delegate?[]
        {
            Initialized, InterstitialLoaded, InterstitialLoadFailed, InterstitialDisplayed, InterstitialHidden, InterstitialFailedToDisplay,
            RewardedLoaded, RewardedLoadFailed, RewardedDisplayed, RewardedHidden, RewardedFailedToDisplay, RewardedRewardReceived,
        }.Sum(d => d?.GetInvocationList().Length ?? 0);

    private void Enqueue(Action callback) => _queue.Enqueue(callback);

    private void Deliver()
    {
        for (int n = _queue.Count; n > 0; n--)
            _queue.Dequeue()();
    }

    // Subscribers are read at the delivery, not when the callback was queued: a routine removed meanwhile hears nothing.
    private void Loaded(AdFormat format, string unit)
    {
        if (format == AdFormat.Interstitial) Enqueue(() => Raise(InterstitialLoaded, unit));
        else if (format == AdFormat.Rewarded) Enqueue(() => Raise(RewardedLoaded, unit));
    }

    private void LoadFailed(AdFormat format, string unit, int code)
    {
        if (format == AdFormat.Interstitial) Enqueue(() => Raise(InterstitialLoadFailed, unit, code));
        else if (format == AdFormat.Rewarded) Enqueue(() => Raise(RewardedLoadFailed, unit, code));
    }

    private void Displayed(AdFormat format, string unit) =>
        Enqueue(() => Raise(format == AdFormat.Rewarded ? RewardedDisplayed : InterstitialDisplayed, unit));

    private void Hidden(AdFormat format, string unit) =>
        Enqueue(() => Raise(format == AdFormat.Rewarded ? RewardedHidden : InterstitialHidden, unit));

    private void FailedToDisplay(AdFormat format, string unit, int code) =>
        Enqueue(() => Raise(format == AdFormat.Rewarded ? RewardedFailedToDisplay : InterstitialFailedToDisplay, unit, code));

    private void Rewarded(string unit) => Enqueue(() => Raise(RewardedRewardReceived, unit, HouseReward));

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
            Engine.CallSafely(d.Target as Component, () => ((Action<T>)d)(arg));
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
            Engine.CallSafely(d.Target as Component, () => ((Action<T1, T2>)d)(a, b));
    }
}
