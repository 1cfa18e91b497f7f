namespace Engine.Platform.Ads;

/// <summary>When the stand-in mediation SDK reports an advertisement as ready.</summary>
public enum AdReadiness
{
    /// <summary>Always ready.</summary>
    Always,

    /// <summary>Ready <see cref="AdMediationSettings.LoadDelaySeconds"/> after start and after each close.</summary>
    AfterLoadDelay,

    /// <summary>Never ready: every availability question answers false (no fill).</summary>
    Never,
}

/// <summary>Readiness and timings of the stand-in mediation SDK. Seconds are unscaled frame time.</summary>
public sealed class AdMediationSettings
{
    public AdReadiness Readiness { get; set; } = AdReadiness.Always;

    /// <summary>Loading time of each advertisement with <see cref="AdReadiness.AfterLoadDelay"/>.</summary>
    public float LoadDelaySeconds { get; set; } = 2f;

    /// <summary>
    /// No overlay: a shown advertisement ends on the next frame without any input (headless runs, tests).
    /// A rewarded video then counts as watched to its end unless <see cref="InstantRewardedClosedEarly"/>.
    /// </summary>
    public bool Instant { get; set; } = true;

    /// <summary>In instant mode, rewarded videos are closed early (only the close notification follows).</summary>
    public bool InstantRewardedClosedEarly { get; set; }

    /// <summary>Countdown before the interstitial's close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Length of a rewarded video; its close button is there from the start.</summary>
    public float RewardedDurationSeconds { get; set; } = 6f;

    /// <summary>Instant, always ready: the default of a new runtime (headless runs and tests).</summary>
    public static AdMediationSettings Headless() => new();

    /// <summary>The window's settings: real overlays, ready after a short load.</summary>
    public static AdMediationSettings Desktop() => new() { Instant = false, Readiness = AdReadiness.AfterLoadDelay };

    public AdMediationSettings Clone() => (AdMediationSettings)MemberwiseClone();
}
