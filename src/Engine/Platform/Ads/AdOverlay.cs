using System.Globalization;
using System.Numerics;

namespace Engine.Platform.Ads;

public enum AdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>A rectangle in window pixels with the origin at the top-left (drawing coordinates).</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}

/// <summary>
/// State of the full-screen advertisement the stand-in mediation SDK is showing: what the window draws and what
/// decides when the player may close it. Headless: the SDK advances it once a frame, the drawer only reads it.
/// An interstitial shows its close button after a countdown; a rewarded video runs for its duration with a
/// countdown bar, grants its reward at the end and can be closed at any time (early: without the reward).
/// </summary>
public sealed class AdOverlay
{
    private static readonly string[] SecondsText = BuildSecondsText();

    internal AdOverlay(AdKind kind, string adId, float duration)
    {
        Kind = kind;
        AdId = adId;
        Duration = Math.Max(0f, duration);
    }

    public AdKind Kind { get; }

    /// <summary>The advertisement identifier the close notification carries.</summary>
    public string AdId { get; }

    /// <summary>Seconds shown so far (unscaled).</summary>
    public float Elapsed { get; private set; }

    /// <summary>The interstitial's countdown to its close button, or the rewarded video's length, in seconds.</summary>
    public float Duration { get; }

    /// <summary>Seconds left of the countdown (0 once over).</summary>
    public float Remaining => Math.Max(0f, Duration - Elapsed);

    /// <summary>Fraction of the countdown that has passed, 0..1 (the rewarded video's bar).</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>Whole seconds left, rounded up, as text for the countdown; cached, so drawing allocates nothing.</summary>
    public string RemainingText
    {
        get
        {
            var s = (int)MathF.Ceiling(Remaining);
            return s < SecondsText.Length ? SecondsText[s] : s.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>An interstitial only after its countdown; a rewarded video at any time.</summary>
    public bool CanClose => Kind == AdKind.RewardedVideo || Elapsed >= Duration;

    /// <summary>The rewarded video ran to its end and its reward notification went out.</summary>
    public bool RewardGranted { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Advances by <paramref name="seconds"/>; true in the call in which a rewarded video reaches its end.</summary>
    internal bool Advance(float seconds)
    {
        if (IsClosed)
        {
            return false;
        }
        Elapsed += Math.Max(0f, seconds);
        if (Kind == AdKind.RewardedVideo && !RewardGranted && Elapsed >= Duration)
        {
            RewardGranted = true;
            return true;
        }
        return false;
    }

    internal void MarkClosed() => IsClosed = true;

    /// <summary>The close button of a <paramref name="width"/> × <paramref name="height"/> pixel window.</summary>
    public static OverlayRect CloseButton(int width, int height)
    {
        var size = MathF.Max(40f, MathF.Min(width, height) * 0.1f);
        var margin = size * 0.4f;
        return new OverlayRect(width - margin - size, margin, size, size);
    }

    /// <summary>Whether a pointer at <paramref name="pointer"/> (pixels, origin bottom-left as input reports it) is on the close button.</summary>
    public static bool IsOnCloseButton(Vector2 pointer, int width, int height) =>
        CloseButton(width, height).Contains(pointer.X, height - pointer.Y);

    private static string[] BuildSecondsText()
    {
        var texts = new string[100];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
