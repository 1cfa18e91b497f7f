namespace Engine.Platform.Analytics;

/// <summary>The analytics SDK's progression status codes; <see cref="Undefined"/> is always rejected.</summary>
public enum AnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The analytics SDK's resource flow codes; <see cref="Undefined"/> is always rejected.</summary>
public enum AnalyticsResourceFlowType
{
    Undefined = 0,
    Source = 1,
    Sink = 2,
}

/// <summary>Why an event was rejected: the field, the reason and the offending text.</summary>
public sealed record AnalyticsValidationFailure(string Kind, string Field, string Reason, string Value)
{
    /// <summary>The SDK's warning text for this rejection.</summary>
    public string Message => $"Validation fail - {Kind} event - {Field}: {Reason}. String: {Value}";
}
