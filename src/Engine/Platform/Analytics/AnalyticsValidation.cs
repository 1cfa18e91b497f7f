/*
 * Checks the arguments of progression, design and resource events, and the configured lists of
 * currencies and item types, against fixed limits. It keeps no state. The event methods return
 * null for valid input, or a failure holding the event kind, the argument name, the reason and the
 * rejected value; the list methods return a message string instead. Tests run from top to bottom
 * and stop at the first failure, so their order decides which problem is reported. Names and
 * identifiers other than currencies go through the shared part test.
 */
namespace Engine.Platform.Analytics;

/// <summary>
/// The analytics SDK's validation rules; the first failing rule rejects the event. A "part" is 1 to 64
/// characters of ASCII letters, digits, white space and <c>- _ . ( ) ! ?</c> (no colon).
/// </summary>
public static class AnalyticsValidation
{
    public const int MaxPartLength = 64;
    /// <summary>
    /// The limit is also spelled out as "5" in the design failure text, so change both together.
    /// </summary>
    public const int MaxDesignParts = 5;
    public const int MaxConfiguredValues = 20;
    public const int MaxCurrencyLength = 64;
    /// <summary>
    /// Applies to the configured list only. ValidateResource tests the shape with the 64 limit, so
    /// a 40-character item type passes there and is then stopped by the lookup if the list obeys
    /// this limit.
    /// </summary>
    public const int MaxItemTypeLength = 32;

    private const string PartReason = "Must be 1 to 64 characters of letters, digits, white space and - _ . ( ) ! ?";

    /// <summary>True for 1 to <paramref name="maxLength"/> characters of the part set.</summary>
    public static bool IsPart(string? text, int maxLength = MaxPartLength)
    {
        // Null and empty fail whatever the limit is; the length counts UTF-16 units.
        if (string.IsNullOrEmpty(text) || text.Length > maxLength)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!IsPartChar(c))
            {
                return false;
            }
        }
        return true;
    }

    public static AnalyticsValidationFailure? ValidateProgression(
        AnalyticsProgressionStatus status, string? progression01, string? progression02 = null, string? progression03 = null)
    {
        const string kind = "progression";
        // Also catches numbers cast to the enum that match no named status.
        if (status is not (AnalyticsProgressionStatus.Start or AnalyticsProgressionStatus.Complete or AnalyticsProgressionStatus.Fail))
        {
            return new(kind, "progressionStatus", "Invalid progression status", status.ToString());
        }
        if (string.IsNullOrEmpty(progression01))
        {
            return new(kind, "progression01", "Cannot be (null) or empty", progression01 ?? "");
        }
        // Levels must be filled without a gap. "world", "", "level" fails here and is reported
        // against progression03, before any character is checked.
        if (!string.IsNullOrEmpty(progression03) && string.IsNullOrEmpty(progression02))
        {
            return new(kind, "progression03", "progression02 is required when progression03 is given", progression03);
        }
        if (!IsPart(progression01))
        {
            return new(kind, "progression01", PartReason, progression01);
        }
        // Null and empty both mean "not given", so only a non-empty level has to be a valid part.
        if (!string.IsNullOrEmpty(progression02) && !IsPart(progression02))
        {
            return new(kind, "progression02", PartReason, progression02);
        }
        if (!string.IsNullOrEmpty(progression03) && !IsPart(progression03))
        {
            return new(kind, "progression03", PartReason, progression03);
        }
        return null;
    }

    public static AnalyticsValidationFailure? ValidateDesign(string? eventId, float? value = null)
    {
        const string kind = "design";
        if (string.IsNullOrEmpty(eventId))
        {
            return new(kind, "eventId", "Cannot be (null) or empty", eventId ?? "");
        }
        // Split keeps empty entries: "a::b" gives "a", "" and "b", and the empty one fails the
        // part test below, as does a leading or trailing colon.
        var parts = eventId.Split(':');
        if (parts.Length > MaxDesignParts)
        {
            return new(kind, "eventId", "Must have 1 to 5 parts separated by ':'", eventId);
        }
        foreach (var part in parts)
        {
            if (!IsPart(part))
            {
                return new(kind, "eventId", "Each part must be 1 to 64 characters of letters, digits, white space and - _ . ( ) ! ?", eventId);
            }
        }
        if (value is { } v && !float.IsFinite(v))
        {
            // JSON cannot carry NaN or infinities; the SDK would send a broken batch.
            return new(kind, "value", "Must be a finite number", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return null;
    }

    public static AnalyticsValidationFailure? ValidateResource(
        AnalyticsResourceFlowType flowType, string? currency, float amount, string? itemType, string? itemId,
        IReadOnlyCollection<string> currencies, IReadOnlyCollection<string> itemTypes)
    {
        const string kind = "resource";
        if (flowType is not (AnalyticsResourceFlowType.Source or AnalyticsResourceFlowType.Sink))
        {
            return new(kind, "flowType", "Invalid flow type", flowType.ToString());
        }
        if (string.IsNullOrEmpty(currency))
        {
            return new(kind, "currency", "Cannot be (null) or empty", currency ?? "");
        }
        // The match is case-sensitive: "gold" is not found in a list holding "Gold". An empty list
        // rejects every currency.
        if (!currencies.Contains(currency, StringComparer.Ordinal))
        {
            return new(kind, "currency", "Not found in the available resource currencies", currency);
        }
        // 0.9 truncates to 0 and fails, while 1.5 truncates to 1 and passes. The finite test is
        // needed because NaN <= 0 is false and positive infinity is above 0, so both would
        // otherwise pass.
        if (!float.IsFinite(amount) || MathF.Truncate(amount) <= 0f)
        {
            return new(kind, "amount", "Must be above 0 once truncated to a whole number", amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (!IsPart(itemType))
        {
            return new(kind, "itemType", PartReason, itemType ?? "");
        }
        // IsPart has already rejected null, but its signature does not tell the compiler so, hence
        // the "!".
        if (!itemTypes.Contains(itemType!, StringComparer.Ordinal))
        {
            return new(kind, "itemType", "Not found in the available resource item types", itemType!);
        }
        if (!IsPart(itemId))
        {
            return new(kind, "itemId", PartReason, itemId ?? "");
        }
        return null;
    }

    /// <summary>1 to 20 currencies, each 1 to 64 ASCII letters; null when the list is valid.</summary>
    public static string? ValidateCurrencies(IReadOnlyList<string>? currencies)
    {
        if (currencies is null || currencies.Count is 0 or > MaxConfiguredValues)
        {
            return "resource currencies: must be 1 to 20 values";
        }
        foreach (var c in currencies)
        {
            // Stricter than a part: "Gold2" and "Red Gem" both fail. Null entries are caught
            // before their length is read.
            if (string.IsNullOrEmpty(c) || c.Length > MaxCurrencyLength || !c.All(char.IsAsciiLetter))
            {
                return $"resource currencies: each must be 1 to 64 letters A-Z or a-z. String: {c}";
            }
        }
        return null;
    }

    /// <summary>1 to 20 item types, each 1 to 32 characters of the part set; null when the list is valid.</summary>
    public static string? ValidateItemTypes(IReadOnlyList<string>? itemTypes)
    {
        if (itemTypes is null || itemTypes.Count is 0 or > MaxConfiguredValues)
        {
            return "resource item types: must be 1 to 20 values";
        }
        foreach (var t in itemTypes)
        {
            if (!IsPart(t, MaxItemTypeLength))
            {
                return $"resource item types: each must be 1 to 32 characters of letters, digits, white space and - _ . ( ) ! ?. String: {t}";
            }
        }
        return null;
    }

    /// <summary>
    /// White space is listed character by character, so Unicode spaces such as the non-breaking
    /// space fail, as do accented letters.
    /// </summary>
    private static bool IsPartChar(char c) =>
        char.IsAsciiLetterOrDigit(c)
        || c is ' ' or '\t' or '\n' or '\r' or '\f' or '\v'
        || c is '-' or '_' or '.' or '(' or ')' or '!' or '?';
}
